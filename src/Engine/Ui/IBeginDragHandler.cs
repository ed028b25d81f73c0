namespace Engine.Ui;

/// <summary>The pointer held on this object moved beyond the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
