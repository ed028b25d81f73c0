using Engine.Scene;

namespace Engine.Hosting;

/// <summary>Runs a scene's frame loop: in a window, or headless with a simulated frame time.</summary>
public interface IHost : IDisposable
{
    Scene.Scene Scene { get; }
    bool IsHeadless { get; }
    /// <summary>Set to end <see cref="Run"/> after the current frame.</summary>
    bool QuitRequested { get; set; }
    /// <summary>Runs frames until quit is requested (or the window closes).</summary>
    void Run();
}
