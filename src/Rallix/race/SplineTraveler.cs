using System.Numerics;
using Engine.Splines;

namespace Rallix.Race;

/// <summary>
/// Follows a curve from a moving body: its progress, the steering target <see cref="TravelLength"/> ahead, the finish
/// and the respawn point. Every projection searches only between the last projected percent and the last target
/// percent, so progress never decreases and a body cutting across is still projected onto the stretch just ahead.
/// </summary>
public sealed class SplineTraveler
{
    /// <summary>How far ahead along the curve, in world units, the steering target lies.</summary>
    public const float TravelLength = 4.0f;
    const int Subdivision = 4;

    readonly Spline _spline;
    double _lastTargetPercent;
    double _lastCurrentPercent;
    bool _halfOfTrackIsPassed;

    public SplineTraveler(Spline spline)
    {
        _spline = spline ?? throw new ArgumentNullException(nameof(spline));
        // the first projection covers the whole curve (window ends are clamped to [0, 1])
        _lastTargetPercent = 20.0;
    }

    /// <summary>The body's progress: its last projected percent.</summary>
    public float CurrentPercent => (float)_lastCurrentPercent;

    /// <summary>The curve's forward direction where <paramref name="position"/> projects; changes no state.</summary>
    public Vector3 GetDirection(Vector3 position)
    {
        var p = _spline.Project(position, Subdivision, _lastCurrentPercent, _lastTargetPercent);
        return _spline.Evaluate(p).Forward;
    }

    public SplineFollowResult GetTargetPosition(Vector3 currentPosition)
    {
        var p = _spline.Project(currentPosition, Subdivision, _lastCurrentPercent, _lastTargetPercent);
        var t = _spline.Travel(p, TravelLength, SplineDirection.Forward);
        _lastTargetPercent = t;
        _lastCurrentPercent = p;
        if (t > 0.5 && !_halfOfTrackIsPassed) _halfOfTrackIsPassed = true;
        else if (!_halfOfTrackIsPassed) return new SplineFollowResult(_spline.EvaluatePosition(t), false);
        return t < 0.5 || System.Math.Abs(t - 1) < 0.0001
            ? new SplineFollowResult(_spline.EvaluatePosition(1), true)
            : new SplineFollowResult(_spline.EvaluatePosition(t), false);
    }

    /// <summary>The point of the curve at the body's progress.</summary>
    public Vector3 GetRespawnPosition() => _spline.EvaluatePosition(CurrentPercent);

    /// <summary>The body's progress as the 64-bit percent the projections use.</summary>
    public double Percent => _lastCurrentPercent;

    /// <summary>The curve followed.</summary>
    public Spline Spline => _spline;

    /// <summary>
    /// Moves the progress back to <paramref name="percent"/> (a body put back where it left the road) and returns the
    /// percent it now stands at. It never moves forwards, and never back before the middle once the second half has
    /// begun, where a target below 0.5 would read as the finish.
    /// </summary>
    public double RewindTo(double percent)
    {
        if (!(percent < _lastCurrentPercent)) return _lastCurrentPercent;
        var target = _spline.Travel(percent, TravelLength, SplineDirection.Forward);
        if (_halfOfTrackIsPassed && target <= 0.5) return _lastCurrentPercent;
        _lastCurrentPercent = percent;
        _lastTargetPercent = target;
        return percent;
    }
}
