using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>Pressed from pointer down to pointer up; disabling releases it.</summary>
public sealed class DownCotrollButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IControllButton
{
    public bool Pushed { get; private set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Pushed = true;

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Pushed = false;

    protected override void OnDisable() => Pushed = false;
}
