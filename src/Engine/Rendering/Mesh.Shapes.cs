using System.Numerics;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>A box of full extents <paramref name="size"/>, centred on the origin.</summary>
    public static Mesh Box(Vector3 size, EColor? color = null)
    {
        var h = size / 2;
        var b = new MeshBuilder();
        for (var axis = 0; axis < 3; axis++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
            }
        return b.Build("box");
    }

    public static Mesh Box(float x, float y, float z, EColor? color = null) => Box(new Vector3(x, y, z), color);

    /// <summary>A cylinder along y, centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        var h = height / 2;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            // the last seam vertex must equal the first exactly, or the rasteriser leaves cracks
            var a1 = (i + 1) % segments * MathF.Tau / segments;
            var n0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var n1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            int p0 = b.Vertex(n0 * radius + new Vector3(0, -h, 0), n0, new(u0, 1));
            int p1 = b.Vertex(n1 * radius + new Vector3(0, -h, 0), n1, new(u1, 1));
            int p2 = b.Vertex(n1 * radius + new Vector3(0, h, 0), n1, new(u1, 0));
            int p3 = b.Vertex(n0 * radius + new Vector3(0, h, 0), n0, new(u0, 0));
            var mid = (n0 + n1) / 2;
            b.Triangle(p0, p1, p2, mid);
            b.Triangle(p0, p2, p3, mid);
        }
        Cap(b, radius, h, segments, 1);
        Cap(b, radius, -h, segments, -1);
        return b.Build("cylinder");
    }

    static void Cap(MeshBuilder b, float radius, float y, int segments, float up)
    {
        var n = new Vector3(0, up, 0);
        var centre = b.Vertex(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            b.Vertex(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), n, new(0.5f + MathF.Sin(a) / 2, 0.5f + MathF.Cos(a) / 2));
        }
        for (var i = 0; i < segments; i++) b.Triangle(centre, first + i, first + (i + 1) % segments, n);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16) => RoundBody(radius, 0, segments, rings, "sphere");

    /// <summary>A capsule along y of total <paramref name="height"/> (at least 2 × radius), centred on the origin.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 16) =>
        RoundBody(radius, MathF.Max(0, height - 2 * radius), segments, rings % 2 == 0 ? rings : rings + 1, "capsule");

    // a sphere whose upper half is lifted and lower half lowered by half of the straight part
    static Mesh RoundBody(float radius, float straight, int segments, int rings, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new MeshBuilder();
        var rows = new List<int>();
        // rings+1 latitude rows; with a straight part the equator row is doubled
        var bands = new List<(float Lat, float Offset)>();
        for (var r = 0; r <= rings; r++)
        {
            var lat = MathF.PI / 2 - r * MathF.PI / rings;
            if (r * 2 == rings)
            {
                bands.Add((0, straight / 2));
                if (straight > 0) bands.Add((0, -straight / 2));
            }
            else bands.Add((lat, r * 2 < rings ? straight / 2 : -straight / 2));
        }
        var total = straight + 2 * radius;
        for (var r = 0; r < bands.Count; r++)
        {
            rows.Add(b.VertexCount);
            var (lat, offset) = bands[r];
            for (var s = 0; s <= segments; s++)
            {
                var lon = s % segments * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                var p = n * radius + new Vector3(0, offset, 0);
                b.Vertex(p, n, new((float)s / segments, 0.5f - p.Y / total));
            }
        }
        for (var r = 0; r + 1 < bands.Count; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = rows[r] + s, c = rows[r] + s + 1, d = rows[r + 1] + s, e = rows[r + 1] + s + 1;
                var lon = (s + 0.5f) * MathF.Tau / segments;
                var lat = (bands[r].Lat + bands[r + 1].Lat) / 2;
                var outward = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                // the pole rows collapse to a point: skip the degenerate half
                if (r > 0) b.Triangle(a, c, e, outward);
                if (r + 2 < bands.Count) b.Triangle(a, e, d, outward);
            }
        return b.Build(name);
    }

    /// <summary>
    /// A ramp in a box of <paramref name="size"/> centred on the origin: flat bottom, rising from the low edge at -z
    /// to the full height at +z, with a vertical back face.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size / 2;
        var b = new MeshBuilder();
        Vector3 fl = new(-h.X, -h.Y, -h.Z), fr = new(h.X, -h.Y, -h.Z);
        Vector3 bl = new(-h.X, -h.Y, h.Z), br = new(h.X, -h.Y, h.Z);
        Vector3 tl = new(-h.X, h.Y, h.Z), tr = new(h.X, h.Y, h.Z);
        b.Quad(fl, fr, br, bl, -Vector3.UnitY);
        b.Quad(bl, br, tr, tl, Vector3.UnitZ);
        b.Quad(fl, fr, tr, tl, Vector3.Normalize(new Vector3(0, size.Z, -size.Y)));
        var nl = -Vector3.UnitX;
        int a = b.Vertex(fl, nl, new(0, 1)), c = b.Vertex(bl, nl, new(1, 1)), d = b.Vertex(tl, nl, new(1, 0));
        b.Triangle(a, c, d, nl);
        var nr = Vector3.UnitX;
        a = b.Vertex(fr, nr, new(0, 1)); c = b.Vertex(br, nr, new(1, 1)); d = b.Vertex(tr, nr, new(1, 0));
        b.Triangle(a, c, d, nr);
        return b.Build("wedge");
    }

    /// <summary>A flat square of side <paramref name="size"/> in the xz plane facing +y.</summary>
    public static Mesh Quad(float size)
    {
        var h = size / 2;
        var b = new MeshBuilder();
        b.Quad(new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h), Vector3.UnitY);
        return b.Build("quad");
    }

    /// <summary>A flat disc in the xz plane facing +y; vertex alpha fades from <paramref name="centreAlpha"/> to <paramref name="edgeAlpha"/>.</summary>
    public static Mesh Disc(float radius, int segments = 24, float centreAlpha = 1, float edgeAlpha = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var centre = b.Vertex(Vector3.Zero, up, new(0.5f, 0.5f), EColor.White.WithAlpha(centreAlpha));
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            b.Vertex(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, up, new(0.5f + MathF.Sin(a) / 2, 0.5f + MathF.Cos(a) / 2), EColor.White.WithAlpha(edgeAlpha));
        }
        for (var i = 0; i < segments; i++) b.Triangle(centre, centre + 1 + i, centre + 1 + (i + 1) % segments, up);
        return b.Build("disc");
    }

    static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
    static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
