using System.Numerics;
using Engine.Cameras;
using Engine.Math;
using Engine.Scene;

namespace Rallix.Content;

/// <summary>
/// The authored aim of a race camera while it has no look-at target (the rig's angle mode sets one): it looks at a
/// point above and ahead of the followed bike, turning smoothly, so the road ahead stays in view through bends.
/// </summary>
public sealed class ChaseAim : Behaviour
{
    public VirtualCamera Camera { get; set; } = null!;
    /// <summary>The aim point in the followed target's axes.</summary>
    public Vector3 AimOffset { get; set; } = new(0, 1.2f, 6f);
    /// <summary>Seconds to close about 63 % of the turn.</summary>
    public float Damping { get; set; } = 0.12f;

    protected override void LateUpdate()
    {
        if (Camera.LookAt != null || Camera.Follow is not { SceneObject.IsAlive: true } target) return;
        var aim = target.Position + Vector3.Transform(AimOffset, target.Rotation);
        var direction = aim - Transform.Position;
        if (direction.LengthSquared() < 1e-6f) return;
        var wanted = EngineMath.LookRotation(direction);
        var dt = Scene.Time.FrameDeltaTime;
        var share = Damping <= 0 ? 1f : 1f - MathF.Exp(-dt / Damping);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, share);
    }
}
