using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>
/// Pressed from pointer down to pointer up, following the platform pointer while pressed. Disabling (hiding its
/// window) releases it at once; it stays released until the next pointer down.
/// </summary>
public sealed class MoveControlButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointControlButton, IControllButton
{
    public bool Pushed { get; private set; }

    /// <summary>The platform pointer position while pressed (not the event's); kept after release.</summary>
    public Vector2 Position { get; private set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        Pushed = true;
        Position = Scene.Input.PointerPosition;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Pushed = false;

    protected override void Update()
    {
        if (Pushed) Position = Scene.Input.PointerPosition;
    }

    protected override void OnDisable() => Pushed = false;
}
