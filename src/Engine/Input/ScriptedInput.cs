using System.Numerics;

namespace Engine.Input;

/// <summary>Input for headless runs and tests: set what is held; it is applied at the next poll.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<Key> _held = [];
    readonly HashSet<GamepadButton> _buttons = [];
    readonly Queue<Key> _taps = new();
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    public void Hold(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);
    public void Hold(GamepadButton b) => _buttons.Add(b);
    public void Release(GamepadButton b) => _buttons.Remove(b);
    /// <summary>A press and release within one frame.</summary>
    public void Tap(Key key) => _taps.Enqueue(key);

    public void Poll(InputState state)
    {
        state.BeginPoll();
        foreach (var k in AllKeys) state.SetKey(k, _held.Contains(k));
        foreach (var b in AllButtons) state.SetButton(b, _buttons.Contains(b));
        while (_taps.TryDequeue(out var k)) state.LatchPress(k);
        state.SetPointer(PointerPosition, PointerHeld);
    }
}
