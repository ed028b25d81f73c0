using System.Numerics;

namespace VuziRoru.Ui;

/// <summary>A floating joystick.</summary>
public interface IJoystickControlButton : IPointControlButton, IControllButton
{
    /// <summary>The stick's offset scaled so that the full throw has length 1 (screen axes, y down).</summary>
    Vector2 CurrentDirection { get; }
}
