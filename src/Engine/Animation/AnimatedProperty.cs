namespace Engine.Animation;

/// <summary>What a clip track moves, always relative to the pose the target had when it started animating.</summary>
public enum AnimatedProperty
{
    /// <summary>Added to the local position.</summary>
    Position,
    /// <summary>Euler degrees turned on top of the local rotation.</summary>
    Rotation,
    /// <summary>Multiplies the local scale.</summary>
    Scale,
}
