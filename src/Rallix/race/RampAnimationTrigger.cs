using Engine.Physics;
using Engine.Scene;

namespace Rallix.Race;

/// <summary>A trigger volume at the end of a ramp: a vehicle leaving it may roll over.</summary>
public sealed class RampAnimationTrigger : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        var bike = other.SceneObject.GetComponent<BikeBehaviour>();
        bike?.RampAnimation();
    }
}
