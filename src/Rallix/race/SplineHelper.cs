using System.Numerics;
using Engine.Splines;

namespace Rallix.Race;

/// <summary>Turns a list of road points into the curve every vehicle follows.</summary>
public static class SplineHelper
{
    public const int SampleRate = 16;

    /// <summary>An open Catmull-Rom curve through <paramref name="points"/> in order; the same input always gives an equal, unshared curve.</summary>
    public static Spline CreateSpline(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var spline = new Spline(SplineType.CatmullRom);
        var controlPoints = new SplinePoint[points.Length];
        for (var i = 0; i < points.Length; i++) controlPoints[i] = new SplinePoint(points[i]);
        spline.Points = controlPoints;
        spline.CatmullRomToBezierTangents();
        spline.SampleRate = SampleRate;
        return spline;
    }
}
