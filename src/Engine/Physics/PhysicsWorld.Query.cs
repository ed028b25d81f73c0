using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // a ray exactly on an edge shared by two triangles can slip between them; a sphere this thin catches it
    const float EdgeProbeRadius = 0.001f;
    // a surface this close beyond the maximum length still counts, so a ray of the exact length hits
    const float LengthTolerance = 1e-5f;

    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    int _rayMask;

    /// <summary>The nearest collider (triggers excluded) that a ray meets within <paramref name="maxLength"/>.</summary>
    /// <param name="origin">Start of the ray, world units. Colliders that contain the origin are not hit.</param>
    /// <param name="direction">Direction; need not be unit length.</param>
    /// <param name="maxLength">Longest distance that counts, ≥ 0 (may be <see cref="float.PositiveInfinity"/>); a surface at exactly this distance is hit.</param>
    /// <param name="hit">Point, unit normal, distance and collider of the hit; default when nothing is hit.</param>
    /// <param name="layerMask">Bit per layer of the colliders that count; all by default.</param>
    /// <exception cref="ArgumentException">Origin or direction not finite, direction zero, or length negative or NaN.</exception>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxLength, out RaycastHit hit, int layerMask = AllLayers)
    {
        Collider.ThrowIfNotFinite(origin, nameof(origin));
        Collider.ThrowIfNotFinite(direction, nameof(direction));
        if (direction.LengthSquared() < 1e-20f) throw new ArgumentException("The ray direction must not be zero.", nameof(direction));
        if (!(maxLength >= 0)) throw new ArgumentOutOfRangeException(nameof(maxLength), maxLength, "The ray length must be ≥ 0.");
        hit = default;
        PollActive();
        EnsureStructure();
        PushTransforms();
        var dir = Vector3.Normalize(direction);
        var limit = float.IsPositiveInfinity(maxLength) ? float.MaxValue : maxLength + LengthTolerance;
        _rayMask = layerMask;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (_world.DynamicTree.RayCast(o, d, limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return MakeHit(proxy, origin + dir * lambda, normal.ToNumerics(), MathF.Min(lambda, maxLength), out hit);
        if (!_world.DynamicTree.SweepCastSphere(EdgeProbeRadius, o, d, limit, _sweepPre, _sweepPost, out proxy, out _, out var pointB, out normal, out _))
            return false;
        var point = pointB.ToNumerics();
        var distance = Vector3.Dot(point - origin, dir);
        if (distance > limit) return false;
        return MakeHit(proxy, origin + dir * distance, -normal.ToNumerics(), MathF.Min(distance, maxLength), out hit);
    }

    static bool MakeHit(IDynamicTreeProxy? proxy, Vector3 point, Vector3 normal, float distance, out RaycastHit hit)
    {
        hit = default;
        if (proxy is not RigidBodyShape { RigidBody.Tag: BodyRecord rec } shape || rec.ColliderOf(shape) is not { } collider) return false;
        var n = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.Zero;
        hit = new RaycastHit(point, n, distance, collider);
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody.Tag: BodyRecord rec } shape) return false;
        var c = rec.ColliderOf(shape);
        return c != null && !c.IsTrigger && c.WasActive && c.IsAlive && (_rayMask & (1 << c.SceneObject.Layer)) != 0;
    }

    // a zero normal means the ray starts inside that shape
    static bool RayPost(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;
}
