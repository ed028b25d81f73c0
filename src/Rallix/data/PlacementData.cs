using System.Numerics;

namespace Rallix.Data;

/// <summary>A position and a heading (degrees about y, 0 = +z, 90 = +x).</summary>
public sealed class PlacementData
{
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }
}
