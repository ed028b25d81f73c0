using System.Numerics;

namespace Rallix.Data;

/// <summary>A run of consecutive road points (world positions); the road is every part's points in order.</summary>
public sealed class RoadPartData
{
    public List<Vector3> Points { get; set; } = [];
}
