namespace Engine.Ui;

/// <summary>Down and up on this same object (also Enter or gamepad A on the selected control).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
