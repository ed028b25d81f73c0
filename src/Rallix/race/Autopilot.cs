using System.Numerics;
using Engine.Math;
using Engine.Splines;

namespace Rallix.Race;

/// <summary>
/// A careful scripted rider for headless runs: it holds the throttle except when a bend (or a crest) ahead is too sharp
/// for the current speed to brake down to in time.
/// </summary>
public sealed class Autopilot
{
    const float LateralGrip = 24f;       // m/s² the bike can turn with and keep its line
    const float Braking = 16f;           // m/s² from the brake force of a typical bike
    const float Window = 8f;
    const float Gravity = 9.81f;
    const float CrestAllowance = 1.1f;
    const float CrestWindow = 4f;
    const float FlightLength = 25f;      // metres a bike flies off a crest it takes too fast
    const float CrestTurn = 10f;         // degrees of turn within that flight that would throw it off the road        // metres over which a crest's curvature is measured             // metres over which a bend's radius is measured
    const float LookStep = 3f, LookAhead = 60f;

    readonly GameFacade _facade;
    readonly Spline _road;

    public Autopilot(GameFacade facade)
    {
        _facade = facade ?? throw new ArgumentNullException(nameof(facade));
        _road = SplineHelper.CreateSpline(facade.LevelLinks.Points);
    }

    public bool Throttle()
    {
        var bike = _facade.Player.BikeBehaviour;
        var speed = bike.Rigidbody.Velocity.Length();
        var at = (double)_facade.CurrentProgress;
        for (var d = 0f; d <= LookAhead; d += LookStep)
        {
            var a = _road.Travel(at, d);
            var b = _road.Travel(a, Window);
            if (a >= 1d) break;
            var fa = _road.Evaluate(a).Forward;
            var fb = _road.Evaluate(b).Forward;
            var turn = EngineMath.Angle(fa with { Y = 0 }, fb with { Y = 0 }) * EngineMath.Deg2Rad;
            var safe = turn < 1e-3f ? bike.MaxSpeed : MathF.Sqrt(LateralGrip * Window / turn);
            // a crest: above sqrt(g / curvature) the road drops away faster than gravity pulls the bike down; it would
            // fly and could not steer (a short hop is allowed)
            var fc = _road.Evaluate(_road.Travel(a, CrestWindow)).Forward;
            var drop = (MathF.Asin(fa.Y) - MathF.Asin(fc.Y)) / CrestWindow;
            if (drop > 1e-3f && TurnAfter(a) > CrestTurn) safe = MathF.Min(safe, MathF.Sqrt(CrestAllowance * Gravity / drop));
            if (speed <= safe) continue;
            var needed = (speed * speed - safe * safe) / (2 * Braking);
            if (needed + speed * 0.15f >= d) return false;
        }
        return true;
    }

    /// <summary>Heading change in degrees over the flight a crest at <paramref name="at"/> could give: a hop on a straight is harmless.</summary>
    float TurnAfter(double at)
    {
        var fa = _road.Evaluate(at).Forward;
        var fb = _road.Evaluate(_road.Travel(at, FlightLength)).Forward;
        return EngineMath.Angle(fa with { Y = 0 }, fb with { Y = 0 });
    }

    /// <summary>Heading change in degrees over the next <paramref name="metres"/> of road (for diagnostics).</summary>
    public float TurnAhead(float metres)
    {
        var at = (double)_facade.CurrentProgress;
        var fa = _road.Evaluate(at).Forward;
        var fb = _road.Evaluate(_road.Travel(at, metres)).Forward;
        return EngineMath.Angle(fa with { Y = 0 }, fb with { Y = 0 });
    }

    internal static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
