using System.Numerics;
using Engine.Math;
using Engine.Rendering;

namespace Rallix.Content;

/// <summary>
/// Bakes many placed, coloured primitives into one vertex-coloured mesh, so a model or a level's scenery is one draw.
/// </summary>
public sealed class MeshCombiner
{
    readonly List<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> _parts = [];

    public int VertexCount { get; private set; }

    public void Add(Mesh mesh, Matrix4x4 placement, Color color)
    {
        _parts.Add((mesh, placement, color));
        VertexCount += mesh.VertexCount;
    }

    public void Add(Mesh mesh, Vector3 position, Color color) => Add(mesh, Matrix4x4.CreateTranslation(position), color);

    /// <summary>A placement: rotation from Euler degrees (z, then x, then y), then translation.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 eulerDegrees) =>
        Matrix4x4.CreateFromQuaternion(EngineMath.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, float yawDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * EngineMath.Deg2Rad) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    // an empty combiner still gives a (blank) mesh, as a level without scenery of some kind needs
    public Mesh Build(string name) => _parts.Count == 0 ? new MeshBuilder().Build(name) : Mesh.Combine(_parts, name);
}
