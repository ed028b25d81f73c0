using System.Numerics;

namespace Rallix.Data;

/// <summary>A decorative object without behaviour; <see cref="Kind"/> is one of <see cref="TrackObjectKinds.Scenery"/>.</summary>
public sealed class SceneryData
{
    public string Kind { get; set; } = "";
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }
    public float Scale { get; set; } = 1f;
    /// <summary>Height for pillars (from the ground up to the road).</summary>
    public float Height { get; set; }
}
