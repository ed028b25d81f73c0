using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A triangle mesh for roads, ramps and scenery. Meant for static colliders (and kinematic bodies): it has no volume
/// and gives a body no mass.</summary>
/// <remarks>A triangle collides from the side its normal faces, normal = normalize(cross(b − a, c − a)); the same winding as
/// the renderer's. Degenerate triangles are skipped.</remarks>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = [];
    int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Copies the triangles (local coordinates, three indices per triangle).</summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of 3, an index is out of range, or a vertex is not finite.</exception>
    public void SetTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 3 != 0) throw new ArgumentException($"A triangle list needs a multiple of 3 indices, got {indices.Count}.", nameof(indices));
        for (var i = 0; i < vertices.Count; i++) ThrowIfNotFinite(vertices[i], nameof(vertices));
        for (var i = 0; i < indices.Count; i++)
            if ((uint)indices[i] >= (uint)vertices.Count)
                throw new ArgumentException($"Index {indices[i]} at position {i} is outside the {vertices.Count} vertices.", nameof(indices));
        _vertices = [.. vertices];
        _indices = [.. indices];
        Invalidate();
    }

    internal override bool HasVolume => false;

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var v = new JVector[_vertices.Length];
        for (var i = 0; i < v.Length; i++) v[i] = Vector3.Transform(_vertices[i], placement).ToJ();
        // mirrored placement flips the winding, and the collision side with it
        var mirrored = placement.GetDeterminant() < 0;
        var idx = _indices;
        if (mirrored)
        {
            idx = (int[])_indices.Clone();
            for (var i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        var mesh = new TriangleMesh(v, idx, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
