using System.Numerics;
using System.Runtime.InteropServices;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>Collects vertices and triangles for a <see cref="Mesh"/>; faces given with an outward hint are wound to face it.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = [];
    readonly List<Vector3> _normals = [];
    readonly List<Vector2> _uvs = [];
    readonly List<EColor> _colors = [];
    readonly List<int> _indices = [];
    bool _anyColor;

    public int VertexCount => _positions.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, EColor? color = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color ?? EColor.White);
        _anyColor |= color.HasValue;
        return _positions.Count - 1;
    }

    /// <summary>A triangle facing the side cross(b - a, c - a) points to.</summary>
    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>A triangle wound so it faces <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        Triangle(a, b, c);
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge) facing <paramref name="outward"/>, with uvs 0..1.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, EColor? color = null)
    {
        var n = Vector3.Normalize(outward);
        int ia = Vertex(a, n, new(0, 1), color), ib = Vertex(b, n, new(1, 1), color);
        int ic = Vertex(c, n, new(1, 0), color), id = Vertex(d, n, new(0, 0), color);
        Triangle(ia, ib, ic, outward);
        Triangle(ia, ic, id, outward);
    }

    public Mesh Build(string name) => new(
        CollectionsMarshal.AsSpan(_positions), CollectionsMarshal.AsSpan(_indices), CollectionsMarshal.AsSpan(_normals),
        CollectionsMarshal.AsSpan(_uvs), _anyColor ? CollectionsMarshal.AsSpan(_colors) : default, name);
}
