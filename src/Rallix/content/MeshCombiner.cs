using System.Numerics;
using Engine.Math;
using Engine.Rendering;

namespace Rallix.Content;

/// <summary>
/// Bakes many placed, coloured primitives into one vertex-coloured mesh, so a model or a level's scenery is one draw.
/// Placements may scale, but only by positive factors, which keeps windings right.
/// </summary>
public sealed class MeshCombiner
{
    readonly MeshBuilder _builder = new();

    public int VertexCount => _builder.VertexCount;

    public void Add(Mesh mesh, Matrix4x4 placement, Color color)
    {
        // normals go through the inverse transpose so scaled placements shade right
        var normalMatrix = Matrix4x4.Invert(placement, out var inverse) ? Matrix4x4.Transpose(inverse) : placement;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.HasColors ? mesh.Colors : default;
        var first = _builder.VertexCount;
        for (var i = 0; i < positions.Length; i++)
        {
            var c = colors.IsEmpty ? color : color * colors[i];
            _builder.Vertex(Vector3.Transform(positions[i], placement), Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)), uvs[i], c);
        }
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3) _builder.Triangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
    }

    public void Add(Mesh mesh, Vector3 position, Color color) => Add(mesh, Matrix4x4.CreateTranslation(position), color);

    /// <summary>A placement: rotation from Euler degrees (z, then x, then y), then translation.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 eulerDegrees) =>
        Matrix4x4.CreateFromQuaternion(EngineMath.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, float yawDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * EngineMath.Deg2Rad) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public Mesh Build(string name) => _builder.Build(name);
}
