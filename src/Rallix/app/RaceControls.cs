using Engine.Input;
using Rallix.Ui;

namespace Rallix.App;

/// <summary>
/// What the player presses in a race. The engine only reports keys, pointer and pad; here they become the
/// one-button throttle (the HUD control, Space or pad A) and the restart key (R).
/// </summary>
public sealed class RaceControls
{
    readonly InputState _input;

    public RaceControls(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
    }

    /// <summary>False while the game is paused: a held control then does not ride.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The HUD control is held; it already counts Space and pad A (<see cref="ThrottleKeysHeld"/>).</summary>
    public bool IsThrottleHeld(IControlWindow controlWindow) => Enabled && controlWindow.Pushed;

    /// <summary>The pointer, Space or pad A is held: the throttle as the keyboard, the mouse and the pad give it.</summary>
    public static bool ThrottleInputHeld(InputState input) => input.PointerHeld || ThrottleKeysHeld(input);

    /// <summary>Space or pad A is held: the throttle's keys.</summary>
    public static bool ThrottleKeysHeld(InputState input) => input.IsKeyHeld(Key.Space) || input.IsButtonHeld(GamepadButton.A);

    /// <summary>R was pressed in this frame.</summary>
    public bool RestartPressed => Enabled && _input.IsKeyPressed(Key.R);
}
