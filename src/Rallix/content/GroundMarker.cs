using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Rallix.Race;

namespace Rallix.Content;

/// <summary>
/// Lays the player's marker ring on the ground under the bike, tilted with the road, and hides it while the bike is
/// in the air. Only the drawing is switched: the marker object's active flag says which bike is the player's.
/// </summary>
public sealed class GroundMarker : Behaviour
{
    const float ProbeLift = 0.4f;
    const float ProbeLength = 1.1f;
    const float Lift = 0.02f;

    /// <summary>The bike the marker belongs to (its parent's position is probed from).</summary>
    public Transform Bike { get; set; } = null!;

    MeshRenderer[]? _renderers;

    protected override void LateUpdate()
    {
        var origin = Bike.Position + new Vector3(0, ProbeLift, 0);
        var grounded = Scene.Physics().Raycast(origin, -Vector3.UnitY, ProbeLength, out var hit, ~(1 << AnimationTrigger.VehicleLayer));
        _renderers ??= [.. GetComponentsInChildren<MeshRenderer>()];
        foreach (var r in _renderers) r.Enabled = grounded;
        if (!grounded) return;
        var up = hit.Normal.LengthSquared() > 1e-6f ? hit.Normal : Vector3.UnitY;
        var heading = EngineMath.Normalized(Bike.Forward with { Y = 0 });
        var yaw = heading == Vector3.Zero ? Quaternion.Identity : EngineMath.LookRotation(heading);
        Transform.SetPositionAndRotation(hit.Point + up * Lift, EngineMath.FromToRotation(Vector3.UnitY, up) * yaw);
    }
}
