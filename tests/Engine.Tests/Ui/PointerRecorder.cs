using Engine.Scene;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>Records every pointer event it receives as "kind@frame(x,y|dx,dy)".</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = [];
    public List<PointerEventData> Data { get; } = [];

    void Add(string kind, PointerEventData e)
    {
        Events.Add($"{kind}@{e.FrameCount}({e.Position.X},{e.Position.Y}|{e.Delta.X},{e.Delta.Y})");
        Data.Add(e);
    }

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}
