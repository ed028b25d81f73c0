/*
 * Splits a collider's placement matrix into parts, then wraps a shape at the resulting rotation
 * and offset; callers must size the shape by the scale themselves.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Puts a library shape at an offset and rotation within its body.</summary>
internal static class ShapePlacement
{
    public static void Decompose(in Matrix4x4 placement, Vector3 center, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(placement, out scale, out rotation, out _))
        {
            scale = Vector3.One;
            rotation = Quaternion.Identity;
        }
        // The full matrix applies, scale included: centre (1, 0, 0), doubled and moved by (5, 0,
        // 0), gives (7, 0, 0).
        translation = Vector3.Transform(center, placement);
    }

    public static RigidBodyShape Place(RigidBodyShape shape, Quaternion rotation, Vector3 translation)
    {
        // W near −1 is also no rotation, since q and −q turn alike.
        var identity = MathF.Abs(rotation.W) > 0.999999f;
        if (identity && translation.LengthSquared() < 1e-12f) return shape;
        var t = translation.ToJ();
        var m = identity ? Jitter2.LinearMath.JMatrix.Identity : Quaternion.Normalize(rotation).ToJMatrix();
        return new TransformedShape(shape, t, m);
    }
}
