namespace Engine.Input;

/// <summary>Where the frame's input comes from: the window or a script. Polled once at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
