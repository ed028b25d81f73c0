using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Resources;
using Engine.Services;
using Engine.Services.Ads;
using Rallix.App;
using VuziRoru.Analytics;

namespace Rallix.Desktop;

/// <summary>
/// Starts the game through its launcher: in a window (the play command, or --race N straight into a level), or
/// headless with --races N, where the cycle autopilot plays whole cycles and each result is printed.
/// </summary>
internal static class GameRunner
{
    /// <summary>Simulated seconds a headless cycle may take before the run gives up.</summary>
    const float CycleLimitSeconds = 600f;

    public static int Run(DesktopOptions options, string dataDirectory, Func<Engine.Scene.Scene, IHost> windowHost)
    {
        var scene = new Engine.Scene.Scene(options.Seed ?? 0);
        var headless = options.Headless;
        var resources = new ContentResources(scene: scene);
        var info = ApplicationInfo.FromEntryAssembly("Rallix", options.Development,
            options.Language != null ? CultureInfo.GetCultureInfo(options.Language) : null);
        AdSettings ads;
        try { ads = AdSettings.Load(resources); }
        catch (ContentException e) { return Fail(e.Message, 1); }
        // headless cycles are simulated: ads fill at once and a rewarded video is short
        if (headless) { ads.LoadDelaySeconds = 0.2f; ads.RewardedVideoSeconds = 1f; ads.InterstitialCloseDelaySeconds = 0.2f; ads.FillRate = 1f; }
        using var analytics = new Engine.Services.EngineAnalytics(dataDirectory);
        var settings = PlayerSettings.LoadFrom(dataDirectory);
        // a single race plays on a record of its own; the game itself keeps the player's record in the data folder
        IPreferenceStore store = options.Race != null ? new MemoryPreferenceStore() : PreferenceStore.OpenIn(dataDirectory);
        var launcher = new RallixLauncher(new RallixRootOptions
        {
            Scene = scene, Resources = resources, Store = store, AdSettings = ads, Development = options.Development,
            EngineAnalytics = new EngineAnalyticsSink(analytics), Silent = headless, SkipIcons = headless,
            StraightToLevel = options.Race - 1, Bike = options.Bike, Language = info.SystemLanguage,
            AnalyticsServer = AnalyticsServerOption.Resolve(options, settings),
        });

        StartupTrace.Mark("settings");
        // the content is read while the window opens
        launcher.Prepare();
        IHost host = headless ? new HeadlessHost(scene, VuziRoru.App.ApplicationUpdater.FixedStep) : windowHost(scene);
        using (host)
        {
            try
            {
                scene.CreateObject("Launcher").AddComponent(launcher);
            }
            catch (Exception e) when (e is ContentException or ArgumentException)
            {
                var message = e is ArgumentException { ParamName: { } name } ? e.Message.Replace($" (Parameter '{name}')", "") : e.Message;
                return Fail(message, e is ArgumentException ? 2 : 1);
            }
            var game = launcher.Game!;
            // the developer's screenshot key (P) writes beside the saves
            if (options.Development && !headless)
            {
                var capture = scene.CreateObject("Screen Capture");
                scene.DontDestroyOnLoad(capture);
                capture.AddComponent<VuziRoru.Tools.ScreenCaptureTool>().Directory = Path.Combine(dataDirectory, "screenshots");
            }
            if (!headless)
            {
                // the autopilot's finger on Space, over the window's keys
                if (options.Autopilot) RaceRider.Attach(scene, game);
                var window = host as WindowHost;
                PauseMenu.Create(game, settings, () => host.QuitRequested = true,
                    full => { if (window != null && window.IsFullscreen != full) window.ToggleFullscreen(); });
                host.Run();
                // automated runs (hidden, a set number of frames, a screenshot) leave the player's window as it was
                if (window != null && !options.Hidden && options.Frames == null && options.ScreenshotPath == null) RememberWindow(settings, window);
                WaitForAnalytics(game);
                return host is WindowHost { ScreenshotFailed: true } ? Fail($"the screenshot {options.ScreenshotPath} could not be written.", 1) : 0;
            }
            var input = ((HeadlessHost)host).Input;
            var pilot = CycleAutopilot.Start(game, input);
            var races = options.Races ?? 1;
            pilot.RaceFinished += r => Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "race {0}: level {1} {2} {3} {4:0.00} s {5}% bikes {6}", r.Race, r.Level, r.GameResult, r.ResultPlace, r.RaceSeconds, r.Percentage, r.BikesOwned));
            var headlessHost = (HeadlessHost)host;
            // a single race ends at its result; a cycle ends back in the menu
            bool Finished() => options.Race != null ? pilot.Races >= 1 : pilot.Cycles >= races;
            var done = headlessHost.RunUntil(Finished, (int)(races * CycleLimitSeconds / VuziRoru.App.ApplicationUpdater.FixedStep));
            if (!done) return Fail($"the autopilot did not finish {races} cycle(s) in time (finished {pilot.Cycles}, stuck in {game.State.GetType().Name}).", 1);
            Console.WriteLine("record: " + store.GetString(Data.PrefsProvider.Key));
            scene.BroadcastQuit();
            WaitForAnalytics(game);
            return 0;
        }
    }

    /// <summary>Gives the analytics client its last pass: what was queued before quitting reaches the server.</summary>
    /// <summary>Full screen and the window's size, for the next run.</summary>
    static void RememberWindow(PlayerSettings settings, WindowHost window)
    {
        settings.FullScreen = window.IsFullscreen;
        (settings.WindowWidth, settings.WindowHeight) = window.WindowedSize;
        settings.Save();
    }

    static void WaitForAnalytics(RallixGame game)
    {
        if (game.ServerAnalytics == null) return;
        game.ServerAnalytics.OnApplicationExit();
        game.ServerAnalytics.WaitForExit(TimeSpan.FromSeconds(3));
    }

    static int Fail(string message, int code)
    {
        Console.Error.WriteLine($"Rallix: {message}");
        return code;
    }
}
