/*
 * Draws the icon in code, pixel by pixel, with no image file. For each pixel, Pixels measures the
 * distance to simple shapes through Disc, Ring and Segment, which Edge turns into a coverage from
 * 0 to 1, and Over blends the shape's colour onto what is already there. The order of the Over
 * calls is therefore the order of depth, back to front.
 */
using System.Numerics;
using Engine.Math;

namespace Rallix.Content;

/// <summary>The window's icon: the first bike side on, two wheels, its red frame and tank, a rider in blue with a white helmet.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA pixels, rows from the top, with soft edges on a transparent ground.</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Size * Size * 4];
        var tyre = new Color(0.1f, 0.1f, 0.11f);
        var rim = new Color(0.74f, 0.76f, 0.8f);
        var frame = new Color(0.78f, 0.16f, 0.17f);
        var tank = new Color(0.91f, 0.25f, 0.23f);
        var suit = new Color(0.16f, 0.31f, 0.61f);
        var helmet = new Color(0.96f, 0.96f, 0.96f);
        Vector2 back = new(17, 45), front = new(47, 45);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Sampling at the pixel's centre keeps the shapes symmetric about their
                // coordinates. Y grows downwards, so the wheels at y = 45 are low in the picture.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var c = new Color(0, 0, 0, 0);
                // later layers paint over earlier ones; each returns its coverage for a soft edge
                foreach (var w in new[] { back, front })
                {
                    c = Over(c, tyre, Ring(p, w, 11.5f, 4.5f));
                    // Summed coverages may pass 1 where shapes overlap; Over clamps them.
                    c = Over(c, rim, Ring(p, w, 6.5f, 1.2f) + Disc(p, w, 2f));
                }
                c = Over(c, frame, Segment(p, back, new(30, 34), 2.4f) + Segment(p, new(30, 34), front, 2.2f) + Segment(p, new(27, 44), new(30, 34), 2.2f));
                c = Over(c, frame, Segment(p, new(42, 24), front, 2f));
                c = Over(c, tank, Segment(p, new(28, 30), new(40, 28), 4.5f));
                c = Over(c, new Color(0.12f, 0.12f, 0.13f), Segment(p, new(18, 31), new(28, 31), 2.6f));
                c = Over(c, suit, Segment(p, new(24, 29), new(31, 16), 4f) + Segment(p, new(31, 17), new(41, 23), 2.4f) + Segment(p, new(25, 30), new(33, 38), 3f));
                c = Over(c, helmet, Disc(p, new(33, 11), 5.2f));
                c = Over(c, new Color(0.1f, 0.14f, 0.25f), Segment(p, new(35, 10), new(38, 11), 1.6f));
                var (r, g, b, a) = c.ToBytes();
                var i = (y * Size + x) * 4;
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
            }
        return pixels;
    }

    /// <summary>
    /// Blends with colours not premultiplied by alpha, hence the division by the resulting alpha.
    /// Half coverage over a transparent pixel gives the pure top colour at alpha 0.5; over an
    /// opaque one it gives the average at alpha 1. The top colour's own alpha is not used.
    /// </summary>
    static Color Over(Color under, Color top, float coverage)
    {
        var t = EngineMath.Clamp01(coverage);
        if (t <= 0) return under;
        var a = t + under.A * (1 - t);
        if (a <= 0) return under;
        return new Color((top.R * t + under.R * under.A * (1 - t)) / a, (top.G * t + under.G * under.A * (1 - t)) / a, (top.B * t + under.B * under.A * (1 - t)) / a, a);
    }

    /// <summary>
    /// Takes a signed distance, negative inside. The edge fades over one pixel: -0.5 gives 1, 0
    /// gives 0.5 and 0.5 gives 0.
    /// </summary>
    static float Edge(float distance) => EngineMath.Clamp01(0.5f - distance);

    static float Disc(Vector2 p, Vector2 centre, float radius) => Edge(Vector2.Distance(p, centre) - radius);

    /// <summary>
    /// The band reaches half to either side of the radius: the tyre, 11.5 and 4.5, covers 7 to 16.
    /// </summary>
    static float Ring(Vector2 p, Vector2 centre, float radius, float half) => Edge(MathF.Abs(Vector2.Distance(p, centre) - radius) - half);

    /// <summary>
    /// A line with round ends: t is clamped to the nearest point between a and b. The ends must
    /// differ, since equal ones would divide zero by zero.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float half)
    {
        var ab = b - a;
        var t = EngineMath.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Edge(Vector2.Distance(p, a + ab * t) - half);
    }
}
