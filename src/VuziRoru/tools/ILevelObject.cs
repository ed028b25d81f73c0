using System.Numerics;

namespace VuziRoru.Tools;

/// <summary>An object of a 2D level, seen in the xy plane.</summary>
public interface ILevelObject
{
    RoadDefinition RoadDefinition { get; }
    Vector2 Position { get; }
    /// <summary>The lower end.</summary>
    Vector2 Down { get; }
    /// <summary>The upper end.</summary>
    Vector2 Up { get; }
    Vector2 Size { get; }
}
