using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>
/// A drag area. Every reading compares a stored frame number with the engine's frame counter, so nothing needs
/// clearing: a begin or end of drag reports its delta in its own frame, a drag event in the following frame.
/// </summary>
/// <remarks>It has no disable handler: a drag cut short by deactivation is cleared when the control is enabled again.</remarks>
public sealed class DragControlButton : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler,
    IDragControlButton, IPointControlButton, IControllButton
{
    int _onPrePushingFrame;
    int _onBeginDragFrame;
    int _onEndDragFrame;
    int _lastActionFrame;
    Vector2 _delta;

    /// <summary>The pointer position of the last drag event, screen pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Everything under the pointer when the last drag ended, topmost first.</summary>
    public List<UiRaycastResult> LastHoveredOnEndDrag { get; } = [];

    int Frame => Scene.Time.FrameCount;

    /// <summary>From the pointer down until pointer up or the end of a drag.</summary>
    public bool PrePushed => Frame >= _onPrePushingFrame;

    /// <summary>From the frame a drag began until it ends.</summary>
    public bool Pushed => Frame >= _onBeginDragFrame;

    public bool Released => _onEndDragFrame == Frame;

    public Vector2 Delta => _lastActionFrame == Frame ? _delta : Vector2.Zero;

    protected override void OnEnable()
    {
        _onPrePushingFrame = ControlFrames.Unset;
        _onBeginDragFrame = ControlFrames.Unset;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => _onPrePushingFrame = Frame;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        Position = eventData.Position;
        _delta = eventData.Delta;
        _onBeginDragFrame = Frame;
        _lastActionFrame = Frame;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        Position = eventData.Position;
        _delta = eventData.Delta;
        _lastActionFrame = Frame + 1;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        Position = eventData.Position;
        _delta = eventData.Delta;
        _onBeginDragFrame = ControlFrames.Unset;
        _onEndDragFrame = Frame;
        _lastActionFrame = Frame;
        _onPrePushingFrame = ControlFrames.Unset;
        eventData.EventSystem.RaycastAll(eventData.Position, LastHoveredOnEndDrag);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _onPrePushingFrame = ControlFrames.Unset;
}
