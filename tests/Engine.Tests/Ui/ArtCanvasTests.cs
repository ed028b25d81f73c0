/*
 * Compares what `ArtCanvas` draws, pixel by pixel, with a plain calculation of the same shape. A
 * shape is a function giving the signed distance in pixels from a point to the edge, negative
 * inside. The tests sample it at each pixel's centre, turn the distance into coverage and expect
 * exactly that alpha byte. Any shortcut that fills or skips whole areas must therefore give the
 * same result as visiting every pixel.
 */
using System.Numerics;
using Engine.Math;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ArtCanvasTests
{
    public static TheoryData<string, int, int> Shapes => new()
    {
        // sizes that are not whole blocks, shapes crossing the canvas's edge, thinner than a pixel, covering everything
        { "small circle", 37, 23 },
        { "circle past the edge", 64, 64 },
        { "hairline ring", 50, 41 },
        { "polygon", 96, 80 },
        { "everything", 19, 33 },
        { "rays", 128, 128 },
    };

    /// <summary>
    /// The last arm serves "rays" but also takes any unknown name, so a misspelled row in `Shapes`
    /// would quietly test the rays again.
    /// </summary>
    static Func<Vector2, float> Shape(string name) => name switch
    {
        "small circle" => p => ArtCanvas.Circle(p, new Vector2(18.3f, 11.6f), 4.2f),
        "circle past the edge" => p => ArtCanvas.Circle(p, new Vector2(60, 5), 30),
        "hairline ring" => p => ArtCanvas.Ring(p, new Vector2(25, 20), 15, 0.3f),
        "polygon" => p => ArtCanvas.Polygon(p, [new(10, 70), new(48, 8), new(90, 70), new(48, 50)]) - 2,
        "everything" => p => ArtCanvas.Box(p, new Vector2(9, 16), new Vector2(40, 40)),
        // bent rather than a true distance: changes about 1 % faster than one pixel per pixel
        _ => p =>
        {
            var d = p - new Vector2(64, 64);
            var sector = MathF.Tau / 12;
            // Folds the angle into one of 12 sectors of 30°, measured from the sector's middle. In
            // C# the remainder keeps the sign, hence the added sector and second remainder: -10°
            // becomes 20°, then 5° after taking off half a sector.
            var local = ((MathF.Atan2(d.Y, d.X) % sector) + sector) % sector - sector / 2;
            return MathF.Abs(local) * d.Length() - d.Length() * 0.12f;
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_fill_covers_each_pixel_as_sampling_the_shape_there_does(string name, int width, int height)
    {
        var sdf = Shape(name);
        var canvas = new ArtCanvas(width, height);
        canvas.Fill(sdf, Color.White);
        var pixels = canvas.ToTexture(name).Pixels!;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // The edge is one pixel wide and centred on distance 0. A centre 0.25 outside
                // gives coverage 0.25 and alpha 64; half a pixel or more inside gives 255, half or
                // more outside gives 0.
                var coverage = System.Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                var expected = (byte)System.Math.Clamp((int)MathF.Round(coverage * 255f), 0, 255);
                Assert.True(expected == pixels[(y * width + x) * 4 + 3], $"{name}: alpha at ({x}, {y}) is {pixels[(y * width + x) * 4 + 3]}, sampling gives {expected}");
            }
    }

    [Fact]
    public void Erasing_cuts_the_same_edges_a_fill_paints()
    {
        const int Size = 45;
        Func<Vector2, float> hole = p => ArtCanvas.Circle(p, new Vector2(20.5f, 24), 9.7f);
        // Starts fully opaque, so the remaining alpha shows just what the erasing took away.
        var canvas = new ArtCanvas(Size, Size, Color.White);
        canvas.Erase(hole);
        var pixels = canvas.ToTexture("holed").Pixels!;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var coverage = System.Math.Clamp(0.5f - hole(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                // The complement of a fill: where the hole covers 0.25 of a pixel, 0.75 remains
                // and the alpha is 191.
                var expected = (byte)System.Math.Clamp((int)MathF.Round((1 - coverage) * 255f), 0, 255);
                Assert.True(expected == pixels[(y * Size + x) * 4 + 3], $"alpha at ({x}, {y}) is {pixels[(y * Size + x) * 4 + 3]}, expected {expected}");
            }
    }
}
