using Engine.Scene;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>
/// A control that can be focused with the arrows or d-pad and tints its <see cref="TargetGraphic"/> by state:
/// normal, under the pointer, focused, pressed, or disabled when not <see cref="Interactable"/>. Pointer events still reach other
/// handlers on a non-interactable control; only its own reaction stops.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    const int FlashFrames = 6;
    Graphic? _target;
    bool _held, _hovered;
    int _flashUntil = -1;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether arrow keys and the d-pad can move the focus here (true by default). Turn it off for
    /// controls that a stray key press must not reach, such as a restart button over a race driven by gamepad A.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Enter or gamepad A with nothing focused presses this control (the screen's main action, such as
    /// play), so a keyboard player need not move the focus first. Space is left out: with no focus it is the throttle.</summary>
    public bool IsDefault { get; set; }

    /// <summary>The graphic tinted by state; the graphic on the same object by default.</summary>
    public Graphic? TargetGraphic { get => _target ??= GetComponent<Graphic>(); set => _target = value; }

    public Color NormalColor { get; set; } = Color.White;
    /// <summary>Under the pointer, not pressed.</summary>
    public Color HoverColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color FocusedColor { get; set; } = new(1f, 0.95f, 0.75f);
    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? (RectTransform)SceneObject.AddComponent(new RectTransform());

    /// <summary>Active, enabled, interactable and navigable: the focus can rest here.</summary>
    public bool IsSelectable => IsActiveAndEnabled && Interactable && Navigable;

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed => _held && Interactable;

    public bool IsFocused => IsAlive && EventSystem.Of(Scene).Selected == this;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => _held = true;

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _held = false;

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => _hovered = true;

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => _hovered = false;

    /// <summary>Shows the pressed tint for a few frames (a keyboard press has no hold).</summary>
    internal void Flash() => _flashUntil = Scene.Time.FrameCount + FlashFrames;

    protected internal override void LateUpdate()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = !Interactable ? DisabledColor
            : _held || Scene.Time.FrameCount <= _flashUntil ? PressedColor
            : IsFocused ? FocusedColor
            : _hovered ? HoverColor
            : NormalColor;
    }

    protected internal override void OnDisable()
    {
        _held = _hovered = false;
        if (TargetGraphic is { } g && g.IsAlive) g.Tint = Color.White;
    }
}
