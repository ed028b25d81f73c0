using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// No window, no audio: each frame advances a fixed simulated frame time, so runs are faster than real
/// time and the same seed and script give the same run.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public HeadlessHost(Scene.Scene scene, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The simulated frame time must be positive.");
        Scene = scene;
        FrameTime = frameTime;
        scene.InputSource ??= Input;
    }

    public Scene.Scene Scene { get; }
    public bool IsHeadless => true;
    public bool QuitRequested { get; set; }
    public float FrameTime { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Run stops after this many frames when positive (a safety net for scripted runs).</summary>
    public long MaxFrames { get; set; }

    public void Run()
    {
        long frames = 0;
        while (!QuitRequested && (MaxFrames <= 0 || frames < MaxFrames))
        {
            Scene.RunFrame(FrameTime);
            frames++;
        }
        Scene.BroadcastQuit();
    }

    /// <summary>Runs exactly <paramref name="count"/> frames.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Scene.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Scene.RunFrame(FrameTime);
        }
        return condition();
    }

    public void Dispose() { }
}
