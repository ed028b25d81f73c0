using Engine.Input;

namespace Engine.Scene;

/// <summary>
/// Sees the frame's input right after the scene's <see cref="Scene.InputSource"/> was polled, before any pointer
/// event system, and may hide from the rest of the frame what it keeps for itself (an overlay's pointer).
/// Filters hang off the scene rather than the source chain, so sources can be wrapped in any order.
/// </summary>
public interface IInputFilterSystem
{
    void FilterInput(InputState input);
}
