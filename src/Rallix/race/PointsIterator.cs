using System.Numerics;

namespace Rallix.Race;

/// <summary>A simple follower over a bare point list: it moves on to the next point (wrapping) once the body comes near.</summary>
public sealed class PointsIterator
{
    readonly Vector3[] _points;
    readonly float _distanceToComplete;
    int _currentPointIndex;

    /// <exception cref="ArgumentException">The point list is empty.</exception>
    public PointsIterator(Vector3[] points, float distanceToComplete)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("A points iterator needs at least one point.", nameof(points));
        _points = points;
        _distanceToComplete = distanceToComplete;
    }

    public Vector3 CurrentTargetPoint(Vector3 currentPosition)
    {
        if (Vector3.Distance(_points[_currentPointIndex], currentPosition) < _distanceToComplete)
        {
            _currentPointIndex = (_currentPointIndex + 1) % _points.Length;
            return _points[_currentPointIndex];
        }
        return _points[_currentPointIndex];
    }
}
