using System.Numerics;
using Engine.Math;

namespace Engine.Ui;

/// <summary>A graphic's triangles in its local units, rebuilt when the graphic changes and handed to every
/// <see cref="IMeshModifier"/> on the same object before drawing.</summary>
public sealed class UiMesh
{
    public List<UiVertex> Vertices { get; } = [];
    /// <summary>Three indices per triangle.</summary>
    public List<int> Indices { get; } = [];

    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    /// <summary>Makes room for this many vertices and indices, so a mesh that grows as it fills (a gauge) stops
    /// taking memory while it is shown.</summary>
    public void Reserve(int vertices, int indices)
    {
        Vertices.EnsureCapacity(vertices);
        Indices.EnsureCapacity(indices);
    }

    public int AddVertex(in UiVertex v)
    {
        Vertices.Add(v);
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A quad from its top-left and bottom-right corners with the uv rectangle given the same way.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var i = Vertices.Count;
        Vertices.Add(new UiVertex(min, color, uvMin));
        Vertices.Add(new UiVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y)));
        Vertices.Add(new UiVertex(max, color, uvMax));
        Vertices.Add(new UiVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y)));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Keeps only the part of every triangle where the second uv channel's x is at most
    /// <paramref name="limit"/> (what the fill material shows), cutting triangles exactly.</summary>
    public void ClipToUv1X(float limit)
    {
        var copy = _copy ??= new UiMesh();
        copy.Clear();
        copy.Vertices.AddRange(Vertices);
        copy.Indices.AddRange(Indices);
        ClipFrom(copy, limit);
    }

    [ThreadStatic] static UiMesh? _copy;

    /// <summary>Replaces this mesh with the part of <paramref name="source"/> that <see cref="ClipToUv1X"/> keeps.</summary>
    internal void ClipFrom(UiMesh source, float limit)
    {
        Clear();
        var vertices = source.Vertices;
        var indices = source.Indices;
        // a cut triangle keeps at most four corners, two triangles: room for the whole source, whatever the limit
        Reserve(indices.Count / 3 * 4, indices.Count * 2);
        Span<UiVertex> poly = stackalloc UiVertex[4];
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            var n = 0;
            for (var e = 0; e < 3; e++)
            {
                var a = vertices[indices[t + e]];
                var b = vertices[indices[t + (e + 1) % 3]];
                var aIn = a.Uv1.X <= limit;
                var bIn = b.Uv1.X <= limit;
                if (aIn) poly[n++] = a;
                if (aIn != bIn) poly[n++] = UiVertex.Lerp(a, b, (limit - a.Uv1.X) / (b.Uv1.X - a.Uv1.X));
            }
            if (n < 3) continue;
            var first = Vertices.Count;
            for (var k = 0; k < n; k++) Vertices.Add(poly[k]);
            for (var k = 1; k + 1 < n; k++) AddTriangle(first, first + k, first + k + 1);
        }
    }
}
