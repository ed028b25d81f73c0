using System.Numerics;

namespace Rallix.Data;

/// <summary>
/// One interactive object of a level. <see cref="Kind"/> names its template (see <see cref="TrackObjectKinds"/>);
/// the other values are read by the kinds that use them and ignored otherwise.
/// </summary>
public sealed class TrackObjectData
{
    public string Kind { get; set; } = "";
    public Vector3 Position { get; set; }
    /// <summary>Heading in degrees about y.</summary>
    public float Yaw { get; set; }
    /// <summary>Full extents in metres (width, height, length) in the object's axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public string? Color { get; set; }
    /// <summary>Oil: drag multiplier.</summary>
    public float SpeedReducing { get; set; } = 15f;
    /// <summary>Animated obstacle: the end pose relative to the start pose.</summary>
    public Vector3 EndOffset { get; set; }
    public float EndYaw { get; set; }
    public float Duration { get; set; } = 1f;
    public int LoopCount { get; set; } = 1;
    /// <summary>"Restart", "Yoyo" or "Incremental".</summary>
    public string LoopType { get; set; } = "Restart";
    /// <summary>Colour change: the colour tweened to.</summary>
    public string? ToColor { get; set; }
    /// <summary>Animation trigger: the objects it animates (kinds AnimatedObstacle, ColorChange, Fx, Clip).</summary>
    public List<TrackObjectData>? Animated { get; set; }
}
