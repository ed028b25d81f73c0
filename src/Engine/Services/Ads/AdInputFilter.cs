using System.Numerics;
using Engine.Input;

namespace Engine.Services.Ads;

/// <summary>
/// Sits between the host's input source and the scene: while an ad overlay is up it keeps the pointer for
/// the overlay and shows everyone else a pointer that is not held, so no click or throttle leaks through.
/// </summary>
internal sealed class AdInputFilter(IInputSource inner, AdOverlay overlay) : IInputSource
{
    public IInputSource Inner { get; set; } = inner;
    public Vector2 RawPosition { get; private set; }
    public bool RawHeld { get; private set; }

    public void Poll(InputState state)
    {
        Inner.Poll(state);
        RawPosition = state.PointerPosition;
        RawHeld = state.PointerHeld;
        if (overlay.IsShowing) state.SetPointer(state.PointerPosition, false);
    }
}
