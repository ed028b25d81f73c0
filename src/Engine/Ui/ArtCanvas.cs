using System.Numerics;
using Engine.Rendering;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>
/// A small CPU raster for generated art: shapes are given as signed distance functions in pixels (negative
/// inside), so every edge gets exact one-pixel anti-aliasing at any size. A shape function must not change much
/// faster than a true distance does (one pixel per pixel; up to half as fast again is allowed): parts of a shape that
/// change faster may be missed.
/// </summary>
public sealed class ArtCanvas
{
    readonly float[] _rgba;

    public ArtCanvas(int width, int height, Color? background = null)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
        // transparent white: bilinear filtering then blends edges towards the shape's own colour, not black
        var bg = background ?? new Color(1, 1, 1, 0);
        for (var i = 0; i < width * height; i++)
        {
            _rgba[i * 4] = bg.R; _rgba[i * 4 + 1] = bg.G; _rgba[i * 4 + 2] = bg.B; _rgba[i * 4 + 3] = bg.A;
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints <paramref name="color"/> over the shape <paramref name="sdf"/>.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color) => Fill(sdf, _ => color);

    /// <summary>Paints the shape with a colour per pixel (gradients).</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> shade) =>
        Cover(sdf, (x, y, p, coverage) => Blend(x, y, shade(p), coverage));

    /// <summary>Makes the shape transparent again (holes, cut-outs).</summary>
    public void Erase(Func<Vector2, float> sdf) =>
        Cover(sdf, (x, y, _, coverage) => _rgba[(y * Width + x) * 4 + 3] *= 1 - coverage);

    /// <summary>Side of the square blocks whose centre decides whether the shape can reach them at all, pixels.</summary>
    const int Block = 8;
    /// <summary>Room for shape functions that change a little faster than a true distance (combined or bent shapes).</summary>
    const float Slack = 1.5f;

    delegate void Paint(int x, int y, Vector2 p, float coverage);

    /// <summary>Calls <paramref name="paint"/> for every pixel the shape covers, with its coverage (0 to 1, edges anti-aliased).</summary>
    /// <remarks>A distance changes by at most one pixel per pixel, so one sample at a block's centre tells a block wholly
    /// outside the shape (skipped) or wholly inside it (coverage 1, no more samples) from one an edge crosses; the
    /// result is the same as sampling every pixel. Rows of blocks are independent and the shape functions pure, so
    /// they run in parallel.</remarks>
    void Cover(Func<Vector2, float> sdf, Paint paint)
    {
        var columns = (Width + Block - 1) / Block;
        var rows = (Height + Block - 1) / Block;
        Parallel.For(0, rows, by =>
        {
            int y0 = by * Block, y1 = System.Math.Min(y0 + Block, Height);
            for (var bx = 0; bx < columns; bx++)
            {
                int x0 = bx * Block, x1 = System.Math.Min(x0 + Block, Width);
                // every pixel centre of the block lies within this distance of the block's centre
                var reach = Slack * MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)) / 2 + 1f;
                var d = sdf(new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f));
                if (d - reach > 0.5f) continue;
                var inside = d + reach < -0.5f;
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        var coverage = inside ? 1f : System.Math.Clamp(0.5f - sdf(p), 0f, 1f);
                        if (coverage > 0) paint(x, y, p, coverage);
                    }
            }
        });
    }

    void Blend(int x, int y, Color c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * coverage;
        var da = _rgba[i + 3];
        var outA = a + da * (1 - a);
        if (outA <= 0) return;
        for (var k = 0; k < 3; k++)
        {
            var src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            _rgba[i + k] = (src * a + _rgba[i + k] * da * (1 - a)) / outA;
        }
        _rgba[i + 3] = outA;
    }

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)System.Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return new Texture(Width, Height, bytes) { Name = name };
    }

    // signed distance functions, pixels, y down

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A box turned by <paramref name="angle"/> radians about its centre.</summary>
    public static float RotatedBox(Vector2 p, Vector2 c, Vector2 half, float angle, float radius = 0)
    {
        var d = p - c;
        var (s, co) = MathF.SinCos(-angle);
        return Box(new Vector2(d.X * co - d.Y * s, d.X * s + d.Y * co), Vector2.Zero, half, radius);
    }

    /// <summary>A thick line with round caps.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        var h = System.Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - halfWidth;
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    /// <summary>A ring from angle <paramref name="from"/> to <paramref name="to"/> (radians, clockwise on screen from +x), round caps.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float halfWidth, float from, float to)
    {
        var d = p - c;
        var angle = MathF.Atan2(d.Y, d.X);
        var span = Normalize(to - from);
        if (Normalize(angle - from) <= span) return MathF.Abs(d.Length() - r) - halfWidth;
        var a = c + new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
        var b = c + new Vector2(MathF.Cos(to), MathF.Sin(to)) * r;
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
    }

    static float Normalize(float a) => ((a % MathF.Tau) + MathF.Tau) % MathF.Tau;

    /// <summary>Signed distance to a simple polygon (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * System.Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }
}
