using System.Numerics;

namespace Engine.Input;

/// <summary>
/// This frame's keys, the mouse as the single pointer (screen pixels, y down) and the gamepad.
/// "Pressed" and "released" are true only in the frame the change was polled.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;
    readonly bool[] _keys = new bool[KeyCount], _prevKeys = new bool[KeyCount];
    readonly bool[] _pad = new bool[PadCount], _prevPad = new bool[PadCount];
    readonly bool[] _pressedLatch = new bool[KeyCount];
    bool _pointer, _prevPointer;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld => _pointer;
    public bool PointerPressed => _pointer && !_prevPointer;
    public bool PointerReleased => !_pointer && _prevPointer;
    public float ScrollDelta { get; set; }

    /// <summary>Dots per inch of the screen (96 when unknown).</summary>
    public float Dpi { get; set; } = 96f;
    public bool GamepadConnected { get; set; }
    /// <summary>Left stick, each axis -1..1.</summary>
    public Vector2 GamepadStick { get; set; }

    public bool IsKeyHeld(Key key) => _keys[(int)key];
    public bool IsKeyPressed(Key key) => (_keys[(int)key] && !_prevKeys[(int)key]) || _pressedLatch[(int)key];
    public bool IsKeyReleased(Key key) => !_keys[(int)key] && _prevKeys[(int)key];
    public bool IsButtonHeld(GamepadButton b) => _pad[(int)b];
    public bool IsButtonPressed(GamepadButton b) => _pad[(int)b] && !_prevPad[(int)b];


    /// <summary>Sources call this before writing the new frame's values.</summary>
    public void BeginPoll()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_pad, _prevPad, PadCount);
        Array.Clear(_pressedLatch);
        _prevPointer = _pointer;
        ScrollDelta = 0;
    }

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    /// <summary>Marks a press seen this frame even if the key is already up again (taps shorter than a frame).</summary>
    public void LatchPress(Key key) => _pressedLatch[(int)key] = true;

    public void SetButton(GamepadButton button, bool held) => _pad[(int)button] = held;

    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        _pointer = held;
    }

    /// <summary>Consumes a key press so no later reader in this frame sees it (e.g. the host's Enter of Alt+Enter).</summary>
    public void Consume(Key key)
    {
        _prevKeys[(int)key] = _keys[(int)key];
        _pressedLatch[(int)key] = false;
    }
}
