using System.Numerics;
using Engine.Math;
using Engine.Splines;

namespace Rallix.Race;

/// <summary>Where a vehicle is across the road: on the asphalt, or out on one of its sides beyond the edge lines.</summary>
public sealed class RoadSides
{
    /// <summary>Width, metres, of the band along each edge outside the edge line: kerb and shoulder.</summary>
    public const float SideWidth = 0.9f;
    // the vehicle's own progress is a close guess of where it stands on the road: search only around it
    const double Window = 0.02;
    const int Subdivision = 3;

    readonly Spline _road;
    readonly float _half;

    /// <param name="road">The road's centre line.</param>
    /// <param name="roadWidth">The road's full width, metres.</param>
    public RoadSides(Spline road, float roadWidth)
    {
        _road = road ?? throw new ArgumentNullException(nameof(road));
        _half = roadWidth / 2;
    }

    /// <summary>Signed distance across the road from its centre line, metres, positive to the right.</summary>
    /// <param name="position">The vehicle's position.</param>
    /// <param name="near">Its progress along the road, the search's centre.</param>
    public float Offset(Vector3 position, double near)
    {
        var at = _road.Project(position, Subdivision, near - Window, near + Window);
        var s = _road.Evaluate(at);
        var right = EngineMath.Normalized(Vector3.Cross(Vector3.UnitY, s.Forward with { Y = 0 }));
        return Vector3.Dot(position - s.Position, right);
    }

    /// <summary>True beyond either edge line.</summary>
    public bool IsOnSide(Vector3 position, double near) => MathF.Abs(Offset(position, near)) > _half - SideWidth;
}
