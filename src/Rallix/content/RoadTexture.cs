using Engine.Math;
using Engine.Rendering;

namespace Rallix.Content;

/// <summary>
/// A theme's asphalt as a texture, across the road (u, 0 at the left edge) and along one repeat of it (v): fine grain,
/// darker patches, the polished tracks tyres leave, solid edge lines inside the kerbs and dashed lane marks.
/// </summary>
internal static class RoadTexture
{
    const int Width = 128, Height = 256;
    static readonly Color Paint = new(0.9f, 0.9f, 0.86f);

    public static Texture Asphalt(Color road, Color stripe, int seed)
    {
        var random = new RandomSource(seed);
        var pixels = new byte[Width * Height * 4];
        // a few soft patches of newer and older asphalt, placed so they wrap along the road
        var patches = new (float U, float V, float R, float Shade)[6];
        for (var i = 0; i < patches.Length; i++)
            patches[i] = (random.Range(0.1f, 0.9f), random.Value, random.Range(0.04f, 0.12f), random.Range(0.86f, 1.08f));
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f) / Width;
                var v = (y + 0.5f) / Height;
                var shade = 1f + random.Range(-0.06f, 0.06f);
                foreach (var p in patches)
                {
                    var dv = MathF.Min(MathF.Abs(v - p.V), 1 - MathF.Abs(v - p.V)) * 2.5f; // the repeat is longer than wide
                    var d = MathF.Sqrt((u - p.U) * (u - p.U) + dv * dv) / p.R;
                    if (d < 1) shade *= 1 + (p.Shade - 1) * (1 - d * d);
                }
                // tyre tracks: two polished, darker bands in each half of the road
                foreach (var track in (ReadOnlySpan<float>)[0.2f, 0.36f, 0.64f, 0.8f])
                    shade *= 1 - 0.09f * MathF.Max(0, 1 - MathF.Abs(u - track) / 0.045f);
                var c = Palette.Shade(road, shade);
                var edge = u is > 0.066f and < 0.082f or > 0.918f and < 0.934f;
                var lane = (MathF.Abs(u - 0.285f) < 0.007f || MathF.Abs(u - 0.715f) < 0.007f) && v % 0.5f < 0.25f;
                if (edge || lane)
                {
                    // paint wears through in flecks
                    var worn = random.Value < 0.18f ? 0.55f : 0.95f;
                    c = Color.Lerp(c, lane ? Color.Lerp(Paint, stripe, 0.25f) : Paint, worn);
                }
                var (r, g, b, a) = c.ToBytes();
                var i = (y * Width + x) * 4;
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
            }
        return new Texture(Width, Height, pixels) { Name = "asphalt", Mipmaps = true };
    }
}
