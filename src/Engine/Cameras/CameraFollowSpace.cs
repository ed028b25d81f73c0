namespace Engine.Cameras;

/// <summary>How a virtual camera's follow offset is read.</summary>
public enum CameraFollowSpace
{
    /// <summary>World axes, whatever the target's rotation.</summary>
    World,
    /// <summary>The follow target's axes (the offset turns with the target).</summary>
    Target,
}
