using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>What a pointer event handler is told: the frame it arrived in, where the pointer is and how it moved.</summary>
/// <remarks>
/// The event system hands one record to every handler and fills it afresh for each event, so pointer events allocate
/// nothing: it is valid only during the callback it was passed to. Copy the values that must outlive it.
/// </remarks>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }
    /// <summary>The engine frame counter when the event was delivered (before that frame's Update).</summary>
    public int FrameCount { get; private set; }
    /// <summary>Pointer position in screen pixels (y down), equal to world positions under a canvas.</summary>
    public Vector2 Position { get; private set; }
    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; private set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; private set; }
    /// <summary>The object the pointer went down on (the topmost hit), if any.</summary>
    public SceneObject? PressTarget { get; private set; }
    /// <summary>True when the event comes from the keyboard or gamepad (submit on the selected control).</summary>
    public bool FromNavigation { get; private set; }

    internal PointerEventData Set(int frameCount, Vector2 position, Vector2 delta, Vector2 pressPosition, SceneObject? pressTarget, bool fromNavigation)
    {
        FrameCount = frameCount;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        PressTarget = pressTarget;
        FromNavigation = fromNavigation;
        return this;
    }
}
