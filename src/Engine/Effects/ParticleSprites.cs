using Engine.Rendering;

namespace Engine.Effects;

/// <summary>The particle pictures, all drawn together once into small white-on-transparent textures (tinted at draw
/// time): the first spark of a race must not stop to draw its picture.</summary>
internal static class ParticleSprites
{
    const int Size = 64;
    static readonly Texture[] All = [.. Enum.GetValues<ParticleSprite>().Select(Make)];

    /// <summary>Every picture, by the value of its kind.</summary>
    public static IReadOnlyList<Texture> Textures => All;

    /// <exception cref="ArgumentOutOfRangeException">Not a kind of <see cref="ParticleSprite"/>.</exception>
    public static Texture Get(ParticleSprite sprite) =>
        (uint)sprite < (uint)All.Length ? All[(int)sprite] : throw new ArgumentOutOfRangeException(nameof(sprite), sprite, "Not a particle picture.");

    static Texture Make(ParticleSprite sprite)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // centred coordinates in [-1, 1]
            var u = (x + 0.5f) / Size * 2f - 1f;
            var v = (y + 0.5f) / Size * 2f - 1f;
            var alpha = System.Math.Clamp(Coverage(sprite, u, v), 0f, 1f);
            var i = (y * Size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            // Adding 0.5 rounds to nearest: alpha 0.5 gives 128, and 1 gives 255.5, cut to 255.
            pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
        }
        return new Texture(Size, Size, pixels) { Name = "particle " + sprite };
    }

    /// <summary>
    /// May return values outside 0 to 1 (Spark's centre gives about 3.37); Make clamps them.
    /// </summary>
    static float Coverage(ParticleSprite sprite, float u, float v)
    {
        var r = MathF.Sqrt(u * u + v * v);
        // One pixel's width in these coordinates, 2/64 = 0.03125; dividing a distance inside the
        // outline by it ramps opacity over one pixel.
        var edge = 2f / Size;
        switch (sprite)
        {
            case ParticleSprite.SoftCircle:
            {
                var f = MathF.Max(0f, 1f - r);
                return f * f * (3f - 2f * f);
            }
            case ParticleSprite.Spark:
            {
                // a bright core with four thin rays and a glow
                var core = MathF.Max(0f, 1f - r * 3f);
                var rays = MathF.Max(0f, 1f - MathF.Abs(u) * 12f) * MathF.Max(0f, 1f - MathF.Abs(v)) + MathF.Max(0f, 1f - MathF.Abs(v) * 12f) * MathF.Max(0f, 1f - MathF.Abs(u));
                var glow = MathF.Max(0f, 1f - r) * 0.35f;
                return core + rays + glow * glow * 3f;
            }
            case ParticleSprite.Square:
                return (0.8f - MathF.Max(MathF.Abs(u), MathF.Abs(v))) / edge;
            case ParticleSprite.Triangle:
            {
                // pointing up (v grows downwards in the image)
                var inside = MathF.Min(0.85f - v, (v + 0.85f) * 0.5f - MathF.Abs(u));
                return inside / edge;
            }
            default:
            {
                // a comic starburst: ten spikes
                var a = MathF.Atan2(v, u);
                // |cos 5a| peaks ten times a turn; the radius runs from 0.62 between spikes to
                // 0.92 at tips, and cubing narrows them.
                var spikes = 0.62f + 0.3f * MathF.Pow(MathF.Abs(MathF.Cos(a * 5f)), 3f);
                return (spikes - r) / edge;
            }
        }
    }
}
