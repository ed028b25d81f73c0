using Engine.Scene;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>Records every pointer event it receives as "kind@frame(x,y|dx,dy)".</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = [];
    /// <summary>The values of each event, copied: the event system refills one record for every event.</summary>
    public List<(int FrameCount, SceneObject? PressTarget)> Data { get; } = [];

    void Add(string kind, PointerEventData e)
    {
        Events.Add($"{kind}@{e.FrameCount}({e.Position.X},{e.Position.Y}|{e.Delta.X},{e.Delta.Y})");
        Data.Add((e.FrameCount, e.PressTarget));
    }

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}

/// <summary>A drag area without a click handler, recording like <see cref="PointerRecorder"/>.</summary>
internal sealed class DragAreaRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = [];
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

/// <summary>A pressable control's events (down, up, click), without any drag handler.</summary>
internal sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; } = [];
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
}
