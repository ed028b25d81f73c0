/*
 * Runs the game without a display so that tests can step it frame by frame. The constructor builds
 * the scene, host, content, store and fake windows, hands them to the composition root and
 * launches it, so a new world already has a running game. After that, game time moves when a test
 * calls Frames, RunUntil or Press, which go through the host. Analytics calls are kept as text in
 * a RecordingAnalytics that the root receives as an extra service.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Persistence;
using Engine.Resources;
using Engine.Services.Ads;
using Engine.Ui;
using Rallix.App;
using Rallix.Content;
using Rallix.Data;
using Rallix.Race;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Data;

namespace Rallix.Tests.Flow;

/// <summary>The whole game launched headless through its composition root, on a memory store and stand-in windows.</summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>
    /// Seconds of game time per frame, so 50 frames make one second; RunUntil divides its time
    /// limit by this to get a frame count.
    /// </summary>
    public const float Step = 0.02f;

    public GameWorld(MemoryPreferenceStore? store = null, AdSettings? ads = null, int seed = 3, int? straightToLevel = null, bool realWindows = false)
    {
        Scene = new Engine.Scene.Scene(seed) { ThrowOnCallbackException = true };
        Host = new HeadlessHost(Scene, Step);
        Resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content"), Scene);
        // Has to come before the template lookup below, which dereferences its result, and before
        // the root, which is given the same resources.
        RallixContent.LoadOnce(Resources, RaceSounds.Silent());
        // the stand-in windows need only an empty canvas
        Resources.Load<TemplateDb>(TemplateProvider.ResourceName)!.Canvas ??= new Engine.Scene.ObjectTemplate("Canvas", root => root.AddComponent<Canvas>());
        // Passing in a store used by an earlier world makes this one start from the record that
        // world left.
        Store = store ?? new MemoryPreferenceStore();
        Windows = new FakeWindows(Scene);
        // The default ad times are short to keep tests quick: 0.5 s is 25 frames and 1 s is 50.
        // With realWindows the factory is null, so the fake windows exist but are not connected to
        // the game.
        Root = new RallixCompositionRoot(new RallixRootOptions
        {
            Scene = Scene, Resources = Resources, Store = Store, Silent = true, SkipIcons = true,
            AdSettings = ads ?? new AdSettings { ApplicationKey = TestKey, LoadDelaySeconds = 0.5f, RewardedVideoSeconds = 1f, InterstitialCloseDelaySeconds = 0.2f },
            ExtraAnalytics = [Analytics], WindowsFactory = realWindows ? null : FakeWindows.Into(Windows), StraightToLevel = straightToLevel,
        });
        Root.Launch();
    }

    public const string TestKey = "00112233445566778899aabbccddeeff0011223344556677";

    public Engine.Scene.Scene Scene { get; }
    public HeadlessHost Host { get; }
    public ContentResources Resources { get; }
    public MemoryPreferenceStore Store { get; }
    public FakeWindows Windows { get; }
    public RallixCompositionRoot Root { get; }
    /// <summary>
    /// The initializer runs before the constructor body, so the recorder already exists when the
    /// root options take it.
    /// </summary>
    public RecordingAnalytics Analytics { get; } = new();
    public RallixGame Game => Root.Game!;
    public IGameState State => Game.State;
    /// <summary>
    /// Read from the provider on each access. To store a change, assign the altered record back to
    /// PrefsProvider.UserData.
    /// </summary>
    public UserData Record => Game.PrefsProvider.UserData;

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs until <paramref name="condition"/> or <paramref name="seconds"/> of game time; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / Step));

    /// <summary>Presses a window button and runs the frame that reads it.</summary>
    public void Press(FakeWindow window, string button)
    {
        window.Press(button);
        Frames(1);
    }

    /// <summary>
    /// Leaves the store alone, so a test can dispose one world and open another on the same record.
    /// </summary>
    public void Dispose() => Host.Dispose();
}

/// <summary>Keeps the analytics calls as text lines.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> Calls = [];
    /// <summary>
    /// A missing score would leave a trailing space, which TrimEnd removes; a full line reads like
    /// "Fail 0 0", with event, level and score.
    /// </summary>
    public void SendProgressEvent(ProgressEventName eventName, string levelName, int? score = null) => Calls.Add($"{eventName} {levelName} {score}".TrimEnd());
    public void SendCustomEvent(string eventName, IDictionary<string, object> parameters) => Calls.Add("custom " + eventName);
    public void SendAdEvent(AdEventName adEventName, string adType, string placement, string result, bool connection) => Calls.Add("ad " + adEventName);
    public void OnApplicationPause(bool pauseStatus) => Calls.Add("pause " + pauseStatus);
    public void OnApplicationExit() => Calls.Add("exit");
    public void ShowDebug() => Calls.Add("debug");
}
