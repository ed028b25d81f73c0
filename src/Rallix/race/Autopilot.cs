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
    const float LateralGrip = 15f;       // m/s² the bike can turn with and keep its line
    const float Braking = 16f;           // m/s² from the brake force of a typical bike
    const float Window = 8f;             // metres over which a bend's radius is measured
    static readonly float[] LookAhead = [4f, 12f, 20f, 30f, 42f, 56f];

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
        foreach (var d in LookAhead)
        {
            var a = _road.Travel(at, d);
            var b = _road.Travel(a, Window);
            if (a >= 1d) break;
            var fa = _road.Evaluate(a).Forward;
            var fb = _road.Evaluate(b).Forward;
            var turn = EngineMath.Angle(fa with { Y = 0 }, fb with { Y = 0 }) * EngineMath.Deg2Rad;
            var safe = turn < 1e-3f ? bike.MaxSpeed : MathF.Sqrt(LateralGrip * Window / turn);
            // a crest: the road drops away ahead, the bike would fly and could not steer
            if (fb.Y < fa.Y - 0.12f) safe = MathF.Min(safe, 17f);
            if (speed <= safe) continue;
            var needed = (speed * speed - safe * safe) / (2 * Braking);
            if (needed + speed * 0.1f >= d) return false;
        }
        return true;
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
