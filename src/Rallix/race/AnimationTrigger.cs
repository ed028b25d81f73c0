using Engine.Physics;
using Engine.Scene;

namespace Rallix.Race;

/// <summary>A trigger volume that animates its list of objects whenever a vehicle (a collider on layer 6) enters it.</summary>
public sealed class AnimationTrigger : Behaviour
{
    public const int VehicleLayer = 6;

    public List<AnimatableObject> AnimatedObstacles { get; set; } = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != VehicleLayer) return;
        Animate();
    }

    /// <summary>Animates the whole list in order, without any test.</summary>
    public void Animate()
    {
        foreach (var obj in AnimatedObstacles) obj.Animate();
    }
}
