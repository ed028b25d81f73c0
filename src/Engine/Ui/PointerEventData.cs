using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>What a pointer event handler is told: the frame it arrived in, where the pointer is and how it moved.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem, int frameCount, Vector2 position, Vector2 delta, Vector2 pressPosition)
    {
        EventSystem = eventSystem;
        FrameCount = frameCount;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
    }

    public EventSystem EventSystem { get; }
    /// <summary>The engine frame counter when the event was delivered (before that frame's Update).</summary>
    public int FrameCount { get; }
    /// <summary>Pointer position in screen pixels (y down), equal to world positions under a canvas.</summary>
    public Vector2 Position { get; }
    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; }
    /// <summary>The object the pointer went down on (the topmost hit), if any.</summary>
    public SceneObject? PressTarget { get; internal init; }
    /// <summary>True when the event comes from the keyboard or gamepad (submit on the selected control).</summary>
    public bool FromNavigation { get; internal init; }
}
