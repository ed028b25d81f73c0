/*
 * Pairs a new scene with a headless host that steps it by a fixed frame time. Tests call Frames to
 * advance it and dispose the fixture to end the host.
 */
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A fresh headless world per test, advanced frame by frame.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(float frameTime = 1f / 60f)
    {
        Scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        Host = new HeadlessHost(Scene, frameTime);
    }

    public Engine.Scene.Scene Scene { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
