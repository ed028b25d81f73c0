using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // a ray exactly on an edge shared by two triangles can slip between them; one moved aside this far does not
    const float EdgeNudge = 0.001f;
    // a surface this close beyond the maximum length still counts, so a ray of the exact length hits
    const float LengthTolerance = 1e-5f;

    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _rayMask;

    /// <summary>The nearest collider (triggers excluded) that a ray meets within <paramref name="maxLength"/>.</summary>
    /// <remarks>Sees colliders as they are now: moved by code, switched on or off, added or destroyed. A ray that misses is
    /// tried again 1 mm to either side, so one running exactly along a mesh edge still hits.</remarks>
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
        PollDormant();
        EnsureStructure();
        PushTransforms();
        var dir = Vector3.Normalize(direction);
        var limit = float.IsPositiveInfinity(maxLength) ? float.MaxValue : maxLength + LengthTolerance;
        _rayMask = layerMask;
        var d = dir.ToJ();
        if (CastRay(origin, d, limit, out var proxy, out var normal, out var lambda)) return MakeHit(proxy, origin, dir, normal, lambda, maxLength, out hit);
        var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(dir, side);
        if (CastRay(origin + side * EdgeNudge, d, limit, out proxy, out normal, out lambda)
            || CastRay(origin + other * EdgeNudge, d, limit, out proxy, out normal, out lambda))
            return MakeHit(proxy, origin, dir, normal, lambda, maxLength, out hit);
        return false;
    }

    bool CastRay(Vector3 origin, JVector direction, float limit, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        _world.DynamicTree.RayCast(origin.ToJ(), direction, limit, _rayPre, _rayPost, out proxy, out normal, out lambda);

    static bool MakeHit(IDynamicTreeProxy? proxy, Vector3 origin, Vector3 dir, JVector normal, float lambda, float maxLength, out RaycastHit hit)
    {
        hit = default;
        if (proxy is not RigidBodyShape { RigidBody.Tag: BodyRecord rec } shape || rec.ColliderOf(shape) is not { } collider) return false;
        var n = normal.ToNumerics();
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Zero;
        hit = new RaycastHit(origin + dir * lambda, n, MathF.Min(lambda, maxLength), collider);
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody.Tag: BodyRecord rec } shape) return false;
        var c = rec.ColliderOf(shape);
        return c != null && !c.IsTrigger && c.IsLive && (_rayMask & (1 << c.SceneObject.Layer)) != 0;
    }

    // a zero normal means the ray starts inside that shape
    static bool RayPost(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;
}
