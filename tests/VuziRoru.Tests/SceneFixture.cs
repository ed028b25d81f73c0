using Engine.Hosting;
using Engine.Scene;

namespace VuziRoru.Tests;

/// <summary>A fresh headless world per test, advanced frame by frame; callback exceptions propagate.</summary>
public sealed class SceneFixture : IDisposable
{
    public SceneFixture(float frameTime = 0.02f)
    {
        Engine.Diagnostics.Log.WriteToStandardError = false;
        Scene = new Scene { ThrowOnCallbackException = true };
        Host = new HeadlessHost(Scene, frameTime);
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
