namespace Engine.Ui;

/// <summary>
/// A pressable control: a click (pointer down and up on it, or Enter/A while focused) raises <see cref="Clicked"/>
/// when <see cref="Selectable.Interactable"/>, and stamps <see cref="ClickFrame"/>, so pollers read <see cref="WasClicked"/>
/// as true during that one frame only.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The frame of the last accepted click; -1 before any.</summary>
    public int ClickFrame { get; private set; } = -1;

    /// <summary>Clicked in the current frame.</summary>
    public bool WasClicked => ClickFrame == Scene.Time.FrameCount;

    public event Action? Clicked;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable) return;
        ClickFrame = eventData.FrameCount;
        Clicked?.Invoke();
    }
}
