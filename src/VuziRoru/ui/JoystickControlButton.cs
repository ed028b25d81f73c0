using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>
/// A floating joystick: its base is placed where the drag starts and the knob follows the finger. The full throw
/// is given in inches and turned into pixels through the screen's dots per inch. Positions are written as world
/// positions of the images, which under a screen-space canvas are screen pixels.
/// </summary>
public sealed class JoystickControlButton : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IJoystickControlButton, IPointControlButton, IControllButton
{
    float _MaxMagnitude = 1f;
    Vector2 _currentDirection;

    /// <summary>The joystick's base; set when the template is built.</summary>
    public Image? Background { get; set; }

    /// <summary>The knob; set when the template is built.</summary>
    public Image? Stick { get; set; }

    /// <summary>Show base and knob only while dragging.</summary>
    public bool HideJoystick { get; set; }

    /// <summary>Full throw in inches; 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a positive finite number.</exception>
    public float MaxMagnitudeInches
    {
        get => _MaxMagnitude;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The full throw must be a positive number of inches.");
            _MaxMagnitude = value;
        }
    }

    public bool Pushed { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>The full throw in screen pixels.</summary>
    public float MaxMagnitude => _MaxMagnitude * Scene.Input.Dpi;

    public Vector2 CurrentDirection => _currentDirection / MaxMagnitude;

    protected override void OnEnable()
    {
        if (HideJoystick) SetImagesActive(false);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        Position = eventData.Position;
        Move(Background, Position);
        Move(Stick, Position);
        Pushed = true;
        _currentDirection = Vector2.Zero;
        if (HideJoystick) SetImagesActive(true);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        _currentDirection += eventData.Delta;
        Position = eventData.Position;
        Move(Stick, Position);
        // the base goes where the unclamped offset puts it, so beyond the full throw it follows the finger
        Move(Background, Position - _currentDirection);
        var max = MaxMagnitude;
        if (_currentDirection.LengthSquared() > max * max) _currentDirection = Vector2.Normalize(_currentDirection) * max;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        Pushed = false;
        Position = eventData.Position;
        Recentre();
        if (HideJoystick) SetImagesActive(false);
    }

    protected override void OnDisable()
    {
        Pushed = false;
        Recentre();
    }

    void Recentre()
    {
        Move(Stick, Position - _currentDirection);
        Move(Background, Position - _currentDirection);
    }

    static void Move(Image? image, Vector2 position)
    {
        if (image != null) image.Transform.Position = new Vector3(position.X, position.Y, 0);
    }

    void SetImagesActive(bool active)
    {
        Background?.SceneObject.SetActive(active);
        Stick?.SceneObject.SetActive(active);
    }
}
