using System.Numerics;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// A flat strip of <paramref name="width"/> through <paramref name="points"/>, facing each point's up
    /// (world up when <paramref name="ups"/> is null). U runs 0..1 across (left to right), V is the length
    /// along divided by <paramref name="uvLength"/> (one texture repeat per that many metres).
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than two points, or <paramref name="ups"/> of another length.</exception>
    public static Mesh Ribbon(IReadOnlyList<Vector3> points, float width, IReadOnlyList<Vector3>? ups = null, float uvLength = 0,
        EColor? color = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"A ribbon needs at least 2 points, got {points.Count}.", nameof(points));
        if (ups != null && ups.Count != points.Count) throw new ArgumentException($"{ups.Count} up vectors for {points.Count} points.", nameof(ups));
        if (uvLength <= 0) uvLength = MathF.Max(width, 1e-3f);
        var b = new MeshBuilder();
        var v = 0f;
        var lastRight = Vector3.UnitX;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var forward = points[System.Math.Min(i + 1, points.Count - 1)] - points[System.Math.Max(i - 1, 0)];
            if (i > 0) v += Vector3.Distance(points[i - 1], p) / uvLength;
            var up = ups?[i] ?? Vector3.UnitY;
            // left-handed: cross(up, forward) is to the right
            var right = Vector3.Cross(up, forward);
            right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : lastRight;
            lastRight = right;
            var normal = Vector3.Cross(forward, right);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            b.Vertex(p - right * (width / 2), normal, new(0, v), color);
            b.Vertex(p + right * (width / 2), normal, new(1, v), color);
        }
        for (var i = 0; i + 1 < points.Count; i++)
        {
            int l0 = 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            b.Triangle(l0, l1, r0);
            b.Triangle(r0, l1, r1);
        }
        return b.Build("ribbon");
    }
}
