using Engine.Scene;

namespace Rallix.Race;

/// <summary>A run of consecutive road points: the world positions of <see cref="Points"/>, in order.</summary>
public sealed class RoadPart : Component
{
    public Transform[] Points { get; set; } = [];
}
