using System.Numerics;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>
/// Triangles in object space, kept on the CPU and uploaded on first draw. A triangle (a, b, c) faces the side
/// that cross(b - a, c - a) points to (the engine's left-handed convention). Meshes are immutable; any number
/// of vertices is allowed (the renderer splits meshes beyond 65 535 vertices into parts).
/// </summary>
public sealed partial class Mesh
{
    readonly Vector3[] _positions;
    readonly Vector3[] _normals;
    readonly Vector2[] _uvs;
    readonly EColor[]? _colors;
    readonly int[] _indices;

    /// <summary>A mesh from raw arrays (copied).</summary>
    /// <param name="positions">Vertex positions.</param>
    /// <param name="indices">Three per triangle, each a valid vertex index.</param>
    /// <param name="normals">Per vertex; computed from the faces (smoothed over shared vertices) when null.</param>
    /// <param name="uvs">Per vertex; all zero when null.</param>
    /// <param name="colors">Per vertex, multiplied with the material colour; white when null.</param>
    /// <param name="name">For diagnostics.</param>
    /// <exception cref="ArgumentException">Lengths disagree, the index count is not a multiple of three, or an index is out of range.</exception>
    public Mesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Vector2> uvs = default, ReadOnlySpan<EColor> colors = default, string name = "mesh")
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"Index count {indices.Length} is not a multiple of 3.", nameof(indices));
        if (!normals.IsEmpty && normals.Length != positions.Length) throw new ArgumentException($"{normals.Length} normals for {positions.Length} vertices.", nameof(normals));
        if (!uvs.IsEmpty && uvs.Length != positions.Length) throw new ArgumentException($"{uvs.Length} uvs for {positions.Length} vertices.", nameof(uvs));
        if (!colors.IsEmpty && colors.Length != positions.Length) throw new ArgumentException($"{colors.Length} colours for {positions.Length} vertices.", nameof(colors));
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Index {indices[i]} at {i} is outside the {positions.Length} vertices.", nameof(indices));
        Name = name;
        _positions = positions.ToArray();
        _indices = indices.ToArray();
        _uvs = uvs.IsEmpty ? new Vector2[positions.Length] : uvs.ToArray();
        _colors = colors.IsEmpty ? null : colors.ToArray();
        _normals = normals.IsEmpty ? ComputeNormals(_positions, _indices) : normals.ToArray();
        ComputeBounds();
    }

    public string Name { get; }
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    /// <summary>Empty when the mesh has no vertex colours.</summary>
    public ReadOnlySpan<EColor> Colors => _colors;
    public ReadOnlySpan<int> Indices => _indices;
    public bool HasColors => _colors != null;

    /// <summary>Axis-aligned bounds in object space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) / 2;

    /// <summary>The GPU side, owned by <see cref="GpuMeshes"/>.</summary>
    internal object? Gpu;

    void ComputeBounds()
    {
        if (_positions.Length == 0) return;
        Vector3 min = _positions[0], max = _positions[0];
        foreach (var p in _positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
    }

    static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (var i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // area-weighted: larger faces pull the shared normal more
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
