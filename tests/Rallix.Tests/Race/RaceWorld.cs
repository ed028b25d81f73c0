using Engine.Hosting;
using Engine.Resources;
using Rallix.App;
using Rallix.Content;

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

    /// <summary>The game launched straight into <paramref name="levelIndex"/> (0-based), ridden by the autopilot unless a throttle is given.</summary>
    public RaceRun Race(int levelIndex, string? bike = null, Func<RaceRun, bool>? throttle = null)
    {
        RallixContent.LoadOnce(Resources, RaceSounds.Silent());
        return RaceRun.Start(Scene, Resources, levelIndex, bike, throttle);
    }

    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>Runs until <paramref name="condition"/> or <paramref name="seconds"/> of game time; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / Step));

    public void Dispose() => Host.Dispose();
}
