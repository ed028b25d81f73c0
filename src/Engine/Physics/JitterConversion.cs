using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The only place where engine math meets the physics library's math.</summary>
/// <remarks>Both sides use the same left-handed frame and quaternion convention, so values pass unchanged.</remarks>
internal static class JitterConversion
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
