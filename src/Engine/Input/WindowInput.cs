using System.Numerics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;

namespace Engine.Input;

/// <summary>
/// Keyboard, mouse (the single pointer, in picture pixels: the host offsets raylib's mouse by the bars) and the
/// first gamepad of the raylib window. Polled once a frame after
/// raylib gathered its events. Key taps shorter than a frame still count as a press (raylib's key queue). raylib
/// loses a left click that goes down and up between two polls; on X the click is counted from the server's raw
/// events instead and reported as held for one frame, released on the next.
/// </summary>
public sealed class WindowInput : IInputSource, IDisposable
{
    static readonly (Key Key, RlKey Rl)[] Keys = BuildKeyMap();
    internal static IReadOnlyList<(Key Key, RlKey Rl)> KeyMap => Keys;
    static readonly Dictionary<int, Key> ByRaylib = Keys.ToDictionary(k => (int)k.Rl, k => k.Key);
    static readonly (GamepadButton Button, RlPad Rl)[] Buttons =
    [
        (GamepadButton.A, RlPad.RightFaceDown), (GamepadButton.B, RlPad.RightFaceRight),
        (GamepadButton.X, RlPad.RightFaceLeft), (GamepadButton.Y, RlPad.RightFaceUp),
        (GamepadButton.Up, RlPad.LeftFaceUp), (GamepadButton.Down, RlPad.LeftFaceDown),
        (GamepadButton.Left, RlPad.LeftFaceLeft), (GamepadButton.Right, RlPad.LeftFaceRight),
        (GamepadButton.Start, RlPad.MiddleRight), (GamepadButton.Back, RlPad.MiddleLeft),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
    ];
    const int Pad = 0;

    float _dpi;
    X11ButtonWatch? _buttons;
    bool _watchTried, _releaseTap;
    int _rawPresses, _rawReleases;

    public void Poll(InputState state)
    {
        state.BeginPoll();
        if (_dpi == 0) _dpi = MeasureDpi();
        state.Dpi = _dpi;
        foreach (var (key, rl) in Keys) state.SetKey(key, Raylib.IsKeyDown(rl));
        // the queue holds presses even when the key is up again before this poll
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue(code, out var k)) state.LatchPress(k);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.SetPointer(Raylib.GetMousePosition(), held || LatchTap(held));
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        state.GamepadConnected = Raylib.IsGamepadAvailable(Pad);
        if (state.GamepadConnected)
        {
            foreach (var (b, rl) in Buttons) state.SetButton(b, Raylib.IsGamepadButtonDown(Pad, rl));
            state.GamepadStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        }
        else
        {
            foreach (var (b, _) in Buttons) state.SetButton(b, false);
            state.GamepadStick = Vector2.Zero;
        }
    }

    // Drained after raylib's own poll, so the raw events hold every click raylib saw, and perhaps the start of the next.
    bool LatchTap(bool held)
    {
        if (!_watchTried)
        {
            _watchTried = true;
            _buttons = X11ButtonWatch.TryOpen();
        }
        if (_buttons == null) return false;
        var (presses, releases) = _buttons.Drain();
        _rawPresses += presses;
        _rawReleases += releases;
        if (_releaseTap)
        {
            _releaseTap = false;
            return false;
        }
        if (held || !Raylib.IsCursorOnScreen())
        {
            (_rawPresses, _rawReleases) = (0, 0);
            return false;
        }
        if (_rawPresses == 0) _rawReleases = 0;
        if (_rawPresses == 0 || _rawReleases == 0) return false;
        (_rawPresses, _rawReleases) = (0, 0);
        _releaseTap = true;
        return true;
    }

    public void Dispose()
    {
        _buttons?.Dispose();
        _buttons = null;
    }

    // pixels per inch of the current monitor; 96 when the monitor does not report a plausible physical size
    static float MeasureDpi()
    {
        var m = Raylib.GetCurrentMonitor();
        var mm = Raylib.GetMonitorPhysicalWidth(m);
        var px = Raylib.GetMonitorWidth(m);
        if (mm <= 0 || px <= 0) return 96f;
        var dpi = px / (mm / 25.4f);
        return dpi is >= 50 and <= 800 ? dpi : 96f;
    }

    static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>
        {
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Tab, RlKey.Tab),
            (Key.Backspace, RlKey.Backspace), (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.Up, RlKey.Up),
            (Key.Down, RlKey.Down), (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
        };
        for (var i = 0; i <= 9; i++) map.Add((Key.Digit0 + i, RlKey.Zero + i));
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, RlKey.A + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, RlKey.F1 + i));
        return [.. map];
    }
}
