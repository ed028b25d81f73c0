using System.Numerics;
using Engine.Math;
using Engine.Splines;

namespace Rallix.Race;

/// <summary>
/// A computer-driven rival: it rides its own line (the road shifted sideways by a wandering offset) and each step
/// decides only whether to hold the throttle: while it is slower than a target speed lowered ahead of bends and crests.
/// </summary>
public sealed class Bot : IDisposable
{
    const float MinOffset = 1f, MaxOffset = 3f;
    const float OffsetWalk = 1f;
    const float LookAhead = 10f;
    const int Subdivision = 4;

    readonly BikeBehaviour _bikeBehaviour;
    readonly float _possibleError;
    readonly BikeController _bikeController;
    readonly float _maxSpeed;
    readonly Spline _spline;
    readonly NearestSampleGrid _nearest;

    /// <param name="bikeBehaviour">The bot's vehicle.</param>
    /// <param name="points">The road points; the bot's line is built from them.</param>
    /// <param name="baseDifficulty">Share of the vehicle's top speed the bot aims for.</param>
    /// <param name="possibleError">Upper end of the random error added to the bot's judgement of bends, per step.</param>
    /// <param name="randomizeOffset">True: the offset wanders point by point; false: one fixed offset (police).</param>
    public Bot(BikeBehaviour bikeBehaviour, Vector3[] points, float baseDifficulty, float possibleError, bool randomizeOffset)
    {
        ArgumentNullException.ThrowIfNull(bikeBehaviour);
        ArgumentNullException.ThrowIfNull(points);
        var random = bikeBehaviour.Scene.Random;
        var road = SplineHelper.CreateSpline(points);
        var r = random.Range(MinOffset, MaxOffset);
        var offset = random.Value > 0.5f ? -r : r;
        var offsetPoints = new Vector3[road.PointCount];
        for (var k = 0; k < road.PointCount; k++)
        {
            var q = road.GetPoint(k).Position;
            var s = road.Evaluate(k);
            if (k > 0)
            {
                if (randomizeOffset) offset = EngineMath.Clamp(offset + random.Range(-OffsetWalk, OffsetWalk), -MaxOffset, MaxOffset);
                // forward × up points left of the direction of travel
                q += offset * Vector3.Cross(s.Forward, s.Up);
            }
            offsetPoints[k] = q;
        }
        _spline = SplineHelper.CreateSpline(offsetPoints);
        _nearest = new NearestSampleGrid(_spline, SplineHelper.SampleRate);
        _possibleError = possibleError;
        _bikeBehaviour = bikeBehaviour;
        _bikeController = new BikeController(bikeBehaviour, offsetPoints);
        _maxSpeed = bikeBehaviour.MaxSpeed * baseDifficulty;
        OffsetPoints = offsetPoints;
    }

    /// <summary>The bot's line, point for point with the road.</summary>
    public IReadOnlyList<Vector3> OffsetPoints { get; }
    public bool Complete => _bikeController.Complete;
    public bool Fell => _bikeController.Fell;
    public float Progress => _bikeController.Progress;
    public BikeBehaviour BikeBehaviour => _bikeController.BikeBehaviour;
    public BikeController Controller => _bikeController;
    /// <summary>The target speed of the last step, m/s (for diagnostics).</summary>
    public float LastTargetSpeed { get; private set; }

    /// <summary>One physics step; <paramref name="speedControl"/> scales the top speed (rubber band, police factors).</summary>
    public void FixedUpdate(float speedControl)
    {
        if (Fell) _bikeController.RespawnBike();
        if (Complete || Fell)
        {
            _bikeController.UpdateBikePhysics(false);
            return;
        }
        var v = _bikeBehaviour.Rigidbody.Velocity;
        var position = _bikeBehaviour.Transform.Position;
        // the whole-curve projection, found through the grid rather than a scan of every sample
        var p = _nearest.Project(position, Subdivision);
        var q = _spline.Travel(p, LookAhead);
        var dir = _spline.EvaluatePosition(q) - _spline.EvaluatePosition(p);
        var a1 = EngineMath.Angle(dir, _bikeBehaviour.Rigidbody.Transform.Forward);
        var a2 = EngineMath.Angle(_bikeBehaviour.Transform.Forward, EngineMath.ProjectOnPlane(dir, _bikeBehaviour.Transform.Right));
        var tf = RaceRules.BendFactor(a1, a2);
        var e = _bikeBehaviour.Scene.Random.Range(0f, _possibleError);
        var target = RaceRules.BotTargetSpeed(_maxSpeed, speedControl, tf, e);
        LastTargetSpeed = target;
        _bikeController.UpdateBikePhysics(v.Length() < target);
    }

    public void Dispose() => _bikeController.Dispose();
}
