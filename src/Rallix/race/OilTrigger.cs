using Engine.Physics;
using Engine.Scene;

namespace Rallix.Race;

/// <summary>An oil patch: a vehicle on it has its drag multiplied by <see cref="SpeedReducing"/> (overlapping patches multiply).</summary>
public sealed class OilTrigger : Behaviour
{
    public float SpeedReducing { get; set; } = 15f;

    protected override void OnTriggerEnter(Collider other)
    {
        var bike = other.SceneObject.GetComponent<BikeBehaviour>();
        if (bike != null) bike.Rigidbody.Drag *= SpeedReducing;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var bike = other.SceneObject.GetComponent<BikeBehaviour>();
        if (bike != null) bike.Rigidbody.Drag /= SpeedReducing;
    }
}
