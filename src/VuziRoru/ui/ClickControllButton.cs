using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>A button read as clicked during exactly the frame in which the click arrived; no reader resets it.</summary>
public sealed class ClickControllButton : Behaviour, IPointerClickHandler, IControllButton
{
    int _clickFrame = -1;

    public bool Pushed => _clickFrame == Scene.Time.FrameCount;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => _clickFrame = Scene.Time.FrameCount;
}
