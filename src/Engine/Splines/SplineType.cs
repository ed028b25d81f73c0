namespace Engine.Splines;

/// <summary>How a <see cref="Spline"/> runs between its control points.</summary>
public enum SplineType
{
    /// <summary>Uniform Catmull-Rom: passes through every point, tangents from the neighbours.</summary>
    CatmullRom,
    /// <summary>Cubic Bezier segments whose handles are the points' stored tangents.</summary>
    Bezier,
    /// <summary>Straight lines between the points.</summary>
    Linear,
}
