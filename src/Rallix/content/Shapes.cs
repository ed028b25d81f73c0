using System.Numerics;
using Engine.Rendering;

namespace Rallix.Content;

/// <summary>Primitives the engine does not offer: cones and a checker strip.</summary>
internal static class Shapes
{
    /// <summary>A cone standing on the origin, tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        var b = new MeshBuilder();
        var tip = new Vector3(0, height, 0);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) % segments * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            var mid = (p0 + p1) / 2;
            var n = Vector3.Normalize(new Vector3(mid.X, radius * radius / height, mid.Z));
            int i0 = b.Vertex(p0, n, new(0, 1)), i1 = b.Vertex(p1, n, new(1, 1)), it = b.Vertex(tip, n, new(0.5f, 0));
            b.Triangle(i0, i1, it, n);
            int c = b.Vertex(Vector3.Zero, -Vector3.UnitY, new(0.5f, 0.5f));
            int q0 = b.Vertex(p0, -Vector3.UnitY, new(0, 0)), q1 = b.Vertex(p1, -Vector3.UnitY, new(1, 0));
            b.Triangle(c, q0, q1, -Vector3.UnitY);
        }
        return b.Build("cone");
    }

    static readonly Dictionary<(int, int), Mesh> Cache = [];

    /// <summary>Cached unit primitives by kind, so scenery baking does not rebuild them per item.</summary>
    public static Mesh UnitBox => Cached(0, 0, () => Mesh.Box(1, 1, 1));
    public static Mesh UnitCylinder => Cached(1, 0, () => Mesh.Cylinder(0.5f, 1, 12));
    public static Mesh UnitSphere => Cached(2, 0, () => Mesh.Sphere(0.5f, 12, 8));
    public static Mesh UnitCone => Cached(3, 0, () => Cone(0.5f, 1, 12));
    public static Mesh UnitWedge => Cached(4, 0, () => Mesh.Wedge(Vector3.One));

    /// <summary>The round primitives with fewer sides, for scenery seen from far away (boxes and wedges have no fewer).</summary>
    public static Mesh Unit(Mesh fine, bool coarse)
    {
        if (!coarse) return fine;
        if (fine == UnitCylinder) return Cached(1, 1, () => Mesh.Cylinder(0.5f, 1, 7));
        if (fine == UnitSphere) return Cached(2, 1, () => Mesh.Sphere(0.5f, 8, 5));
        if (fine == UnitCone) return Cached(3, 1, () => Cone(0.5f, 1, 7));
        return fine;
    }

    static Mesh Cached(int kind, int detail, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((kind, detail), out var m)) Cache[(kind, detail)] = m = make();
            return m;
        }
    }
}
