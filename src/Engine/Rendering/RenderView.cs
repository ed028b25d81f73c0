using System.Numerics;

namespace Engine.Rendering;

/// <summary>The camera a 3D pass is drawn from, in world (left-handed) units.</summary>
public readonly record struct RenderView(Vector3 Position, Quaternion Rotation, float FieldOfView, int CullingMask)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;
}
