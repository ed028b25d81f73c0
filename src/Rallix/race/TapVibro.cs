using Engine.Physics;
using Engine.Scene;
using Engine.Services;

namespace Rallix.Race;

/// <summary>An obstacle that vibrates the phone and sounds when the player's bike hits it.</summary>
public sealed class TapVibro : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var bike = collision.Other.GetComponent<BikeBehaviour>();
        if (bike == null || !bike.PlayerMarker.ActiveSelf) return;
        Vibration.Of(Scene).Vibrate(BikeBehaviour.PowVibrationMs);
        bike.impactSound?.Play();
    }
}
