namespace Engine.Ui;

/// <summary>The pointer moved while dragging; the event carries the movement in Delta.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
