using System.Numerics;
using Engine.Math;
using Engine.Scene;

namespace Engine.Cameras;

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> can show. Each late frame its body stage moves the
/// object to the follow target plus <see cref="FollowOffset"/> (damped per axis), then its aim stage turns it
/// towards the look-at target plus <see cref="TrackedObjectOffset"/>. Without a follow target the position is
/// left alone; without a look-at target the rotation is. The live camera is the enabled one of highest
/// <see cref="Priority"/> (on a tie, the one enabled last).
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    internal long EnableStamp;
    internal bool ForcedSinceTick;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public int Priority { get; set; } = 10;

    /// <summary>Body stage: where the camera sits relative to the follow target, in <see cref="FollowSpace"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 3, -8);
    public CameraFollowSpace FollowSpace { get; set; } = CameraFollowSpace.World;
    /// <summary>Body stage: seconds per axis for the camera to close about 63% of the gap to its place; 0 is rigid.</summary>
    public Vector3 Damping { get; set; }

    /// <summary>Aim stage: the point looked at, relative to the look-at target in that target's axes.</summary>
    public Vector3 TrackedObjectOffset { get; set; }
    /// <summary>Aim stage: seconds to close about 63% of the turn towards the aim; 0 turns at once.</summary>
    public float AimDamping { get; set; }

    /// <summary>Vertical field of view in degrees that the brain gives the real camera while this one is live.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Puts the camera at <paramref name="position"/> and <paramref name="rotation"/> at once: no damping from
    /// its old place, and a brain showing it cuts rather than blends.</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        ForcedSinceTick = true;
    }

    protected internal override void OnEnable() => VirtualCameraSystem.Of(Scene).Register(this);

    protected internal override void OnDisable() => VirtualCameraSystem.Of(Scene).Unregister(this);

    internal void UpdateState(float deltaTime)
    {
        if (Follow is { SceneObject.IsAlive: true } follow)
        {
            var offset = FollowSpace == CameraFollowSpace.Target ? Vector3.Transform(FollowOffset, follow.Rotation) : FollowOffset;
            var desired = follow.Position + offset;
            var current = Transform.Position;
            var d = Damping;
            Transform.Position = new Vector3(
                current.X + (desired.X - current.X) * Approach(d.X, deltaTime),
                current.Y + (desired.Y - current.Y) * Approach(d.Y, deltaTime),
                current.Z + (desired.Z - current.Z) * Approach(d.Z, deltaTime));
        }
        if (LookAt is { SceneObject.IsAlive: true } lookAt)
        {
            var aim = lookAt.Position + Vector3.Transform(TrackedObjectOffset, lookAt.Rotation);
            var direction = aim - Transform.Position;
            if (direction.LengthSquared() > 1e-10f)
            {
                var wanted = EngineMath.LookRotation(direction);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, Approach(AimDamping, deltaTime));
            }
        }
    }

    // share of the remaining gap closed in one frame
    static float Approach(float seconds, float deltaTime) =>
        seconds <= 0f ? 1f : deltaTime <= 0f ? 0f : 1f - MathF.Exp(-deltaTime / seconds);
}
