using Engine.Diagnostics;
using Engine.Effects;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Resources;
using Rallix.Race;

namespace Rallix.Desktop;

/// <summary>
/// --race N: plays level N with a fresh record (the first bike, or --bike ID) and prints the result at the finish.
/// In a window the throttle is the mouse button or space (R restarts); --autopilot lets the scripted rider ride;
/// --headless plays without a window in simulated time. With --screenshot the finish is also saved as PATH.finish.png.
/// </summary>
internal static class RaceRunner
{
    /// <summary>Simulated seconds after which a headless race gives up.</summary>
    const float HeadlessLimitSeconds = 400f;
    /// <summary>Seconds the window stays open after the finish, with the finish effects.</summary>
    const float CelebrationSeconds = 5f;

    public static int Run(DesktopOptions options, Func<Engine.Scene.Scene, IHost> windowHost)
    {
        var scene = new Engine.Scene.Scene(options.Seed ?? 0);
        scene.Time.TargetFrameRate = 60;
        var resources = new ContentResources(scene: scene);
        // the window first: without a display there is no point in loading the race
        using var host = options.Headless ? null : windowHost(scene);
        RaceSession session;
        try
        {
            var throttle = options.Autopilot || options.Headless ? null : new Func<RaceSession, bool>(_ => scene.Input.ThrottleHeld);
            session = RaceSession.Create(scene, resources, options.Race!.Value - 1, options.Bike, throttle,
                options.Headless ? Content.RaceSounds.Silent() : null);
        }
        catch (Exception e) when (e is ContentException or ArgumentException)
        {
            var message = e is ArgumentException { ParamName: { } name } ? e.Message.Replace($" (Parameter '{name}')", "") : e.Message;
            Console.Error.WriteLine($"Rallix: {message}");
            return e is ArgumentException ? 2 : 1;
        }

        var bike = session.Facade.Player.BikeBehaviour.SceneObject.Name;
        Console.WriteLine($"Race: level {options.Race} ({session.Facade.LevelData.Id}), {bike}, {session.Facade.Bots.Count} bot(s){(session.Facade.PoliceBots.Count > 0 ? $", {session.Facade.PoliceBots.Count} police cars" : "")}");
        session.Completed += s => Report(s);
        if (!options.Headless) session.Completed += s => HoldCameras(s, true);

        if (options.Headless)
        {
            using var headless = new HeadlessHost(scene, scene.Time.FixedDeltaTime);
            var finished = headless.RunUntil(() => session.Finished, (int)(HeadlessLimitSeconds / scene.Time.FixedDeltaTime));
            if (!finished)
            {
                Console.Error.WriteLine($"Rallix: the race did not finish within {HeadlessLimitSeconds:0} simulated seconds (progress {session.Facade.CurrentProgress:P0}).");
                return 1;
            }
            return 0;
        }

        Content.BikeIcons.Render(scene, Content.RallixContent.LoadOnce(resources).Bikes);
        var overlay = RaceOverlay.Create(scene, session);
        var keys = scene.CreateObject("Race Keys").AddComponent<RaceKeys>();
        keys.Session = session;
        keys.Host = host!;
        keys.CelebrationSeconds = CelebrationSeconds;
        // with --screenshot the finish is captured too, next to the requested picture
        keys.FinishShot = options.ScreenshotPath == null ? null : Path.ChangeExtension(options.ScreenshotPath, ".finish.png");
        host!.Run();
        GC.KeepAlive(overlay);
        if (host is WindowHost { ScreenshotFailed: true })
        {
            Console.Error.WriteLine($"Rallix: the screenshot {options.ScreenshotPath} could not be written.");
            return 1;
        }
        return 0;
    }

    static void Report(RaceSession s)
    {
        Console.WriteLine($"GameResult: {s.Facade.GameResult}");
        Console.WriteLine($"ResultPlace: {s.Facade.ResultPlace}");
        Console.WriteLine($"RaceTime: {s.RaceTime:0.00} s");
        if (s.PlayerRespawns > 0) Log.Info("The player was put back on the road {0} time(s)", s.PlayerRespawns);
        foreach (var fx in s.Facade.FinishFx) fx.Play(withChildren: true);
    }

    /// <summary>At the finish the cameras stop where they are and watch the bike brake among the finish effects.</summary>
    static void HoldCameras(RaceSession s, bool hold)
    {
        var rig = s.Facade.Player.BikeBehaviour.Scene.Find<VirtualCameras>();
        if (rig == null) return;
        foreach (var cam in rig.Cameras)
        {
            cam.Follow = hold ? null : s.Facade.Player.BikeBehaviour.Transform;
            cam.LookAt = hold ? s.Facade.Player.BikeBehaviour.Transform : null;
        }
    }

    /// <summary>R restarts; after the finish the window closes once the celebration is over.</summary>
    sealed class RaceKeys : Engine.Scene.Behaviour
    {
        double _finishedAt = -1;

        public RaceSession Session { get; set; } = null!;
        public IHost Host { get; set; } = null!;
        public float CelebrationSeconds { get; set; }
        public string? FinishShot { get; set; }
        bool _shot;

        protected override void Update()
        {
            if (Scene.Input.IsKeyPressed(Key.R))
            {
                HoldCameras(Session, false);
                Session.Restart();
                _finishedAt = -1;
                return;
            }
            if (!Session.Finished) return;
            if (_finishedAt < 0) _finishedAt = Scene.Time.RealTime;
            var since = Scene.Time.RealTime - _finishedAt;
            if (FinishShot != null && !_shot && since > 1.2)
            {
                _shot = true;
                _ = ScreenCapture.Capture(Scene, FinishShot);
            }
            if (since > CelebrationSeconds) Host.QuitRequested = true;
        }
    }
}
