using Engine.Effects;
using Engine.Physics;
using Engine.Scene;
using Engine.Services;

namespace Rallix.Race;

/// <summary>
/// An obstacle that waits as a massless kinematic trigger until a vehicle touches it, then becomes a real body that is
/// knocked away (and is removed ten seconds later). The player's bike also feels and hears it.
/// </summary>
public sealed class SleepingPhysicsObject : Behaviour
{
    public const int VibrationMs = 20;
    const float WokenLifetime = 10f;
    const float SleepingMass = 1e-6f;

    Collider _collider = null!;
    ParticleSystem? _spikes;

    public RigidBody? Rigidbody { get; set; }

    protected override void Awake()
    {
        _collider = GetComponent<Collider>() ?? throw new InvalidOperationException($"{SceneObject.Name}: a sleeping obstacle needs a collider.");
        _collider.IsTrigger = true;
        Rigidbody ??= GetComponent<RigidBody>() ?? SceneObject.AddComponent<RigidBody>();
        Rigidbody.Sleep();
        Rigidbody.IsKinematic = true;
        Rigidbody.Mass = SleepingMass;
        _spikes = GetComponentInChildren<ParticleSystem>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer == AnimationTrigger.VehicleLayer && Rigidbody!.IsKinematic)
        {
            Rigidbody.IsKinematic = false;
            _collider.IsTrigger = false;
            _spikes?.Play();
            Scene.Destroy(SceneObject, WokenLifetime);
        }
        var bike = other.SceneObject.GetComponent<BikeBehaviour>();
        if (bike != null && bike.PlayerMarker.ActiveSelf)
        {
            Vibration.Of(Scene).Vibrate(VibrationMs);
            bike.obstacleSound.Play();
        }
    }
}
