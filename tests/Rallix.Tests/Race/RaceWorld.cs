using Engine.Hosting;
using Engine.Resources;
using Rallix.Content;
using Rallix.Race;

namespace Rallix.Tests.Race;

/// <summary>A headless scene stepping one physics step per frame, over the shipped content with silent clips.</summary>
public sealed class RaceWorld : IDisposable
{
    public const float Step = 0.02f;

    public RaceWorld(int seed = 1)
    {
        Scene = new Engine.Scene.Scene(seed) { ThrowOnCallbackException = true };
        Host = new HeadlessHost(Scene, Step);
        Resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content"), Scene);
    }

    public Engine.Scene.Scene Scene { get; }
    public HeadlessHost Host { get; }
    public ContentResources Resources { get; }

    /// <summary>A race on <paramref name="levelIndex"/> (0-based), ridden by the autopilot unless a throttle is given.</summary>
    public RaceSession Race(int levelIndex, string? bike = null, Func<RaceSession, bool>? throttle = null) =>
        RaceSession.Create(Scene, Resources, levelIndex, bike, throttle, RaceSounds.Silent());

    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>Runs until <paramref name="condition"/> or <paramref name="seconds"/> of game time; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / Step));

    public void Dispose() => Host.Dispose();
}
