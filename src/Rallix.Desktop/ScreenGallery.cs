/*
 * Runs the real game with scripted input and photographs its windows one state at a time. Run
 * builds the scene, window and game, attaches a Runner and blocks in the host loop; the Runner's
 * Gallery routine then walks through the states and asks the host to quit. Menu, bike and result
 * pictures are staged by calling the windows directly with made-up records, while the last ones
 * come from a race started by a click. Shot counts requested and written pictures, and Run turns
 * those counts into the exit status.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Persistence;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Time;
using Engine.Ui;
using Rallix.App;
using Rallix.Data;
using Rallix.Flow;
using Rallix.Race;
using Rallix.Ui;

namespace Rallix.Desktop;

/// <summary>
/// --screens DIR: starts the game through its composition root with a fresh record in memory, puts every window into
/// each of its states over the race scene (the menu along the level strip, the bike collection, every kind of result,
/// then a real race start: the countdown, riding and coasting) and saves one PNG per state into DIR, then quits.
/// The pointer is scripted, so the real mouse cannot disturb the pictures.
/// </summary>
internal static class ScreenGallery
{
    /// <summary>Opens the window, runs the gallery and returns the exit status (0 when every picture was written).</summary>
    public static int Run(DesktopOptions options, Func<Scene, IHost> windowHost)
    {
        var directory = Path.GetFullPath(options.Screens!);
        var scene = new Scene(options.Seed ?? 0);
        scene.Time.TargetFrameRate = 60;
        using var host = windowHost(scene);
        var pointer = new ScriptedInput();
        scene.InputSource = pointer;
        var resources = new ContentResources(scene: scene);
        var ads = AdSettings.Load(resources);
        ads.LoadDelaySeconds = 0.2f;
        var root = new RallixCompositionRoot(new RallixRootOptions
        {
            Scene = scene, Resources = resources, Store = new MemoryPreferenceStore(), Silent = true, AdSettings = ads, Development = options.Development,
            Language = Engine.Services.ApplicationInfo.FromEntryAssembly("Rallix", options.Development,
                options.Language != null ? System.Globalization.CultureInfo.GetCultureInfo(options.Language) : null).SystemLanguage,
        });
        root.Launch();
        // The game exists only after Launch, so the runner is added here, and its properties must
        // be filled before the host runs because the Gallery routine reads them.
        var gallery = scene.CreateObject("Screen Gallery").AddComponent<Runner>();
        gallery.Game = root.Game!;
        gallery.Host = host;
        gallery.Pointer = pointer;
        gallery.Directory = directory;
        host.Run();
        Console.WriteLine($"Screens: {gallery.Written} of {gallery.Requested} pictures written to {directory}");
        // Finished guards against a window closed early: if five pictures were requested and all
        // five written by then, the counts match but the status is still 1.
        return gallery.Finished && gallery.Written == gallery.Requested ? 0 : 1;
    }

    sealed class Runner : Behaviour
    {
        public RallixGame Game { get; set; } = null!;
        public IHost Host { get; set; } = null!;
        public ScriptedInput Pointer { get; set; } = null!;
        public string Directory { get; set; } = "";
        /// <summary>
        /// A complete run requests 23: three menus, the focus ring, two bikes, eleven results, four
        /// countdown steps and two riding views.
        /// </summary>
        public int Requested { get; private set; }
        public int Written { get; private set; }
        public bool Finished { get; private set; }

        T Window<T>() where T : class => Game.InterfaceView.GetWindow<T>()!;

        protected override void Start() => StartRoutine(Gallery());

        IEnumerator Gallery()
        {
            // let the bike icons render and the menu state settle
            yield return Wait.Seconds(0.6f);
            var prefs = Game.PrefsProvider;
            // Kept aside because the result cases below replace the provider's record; it is put
            // back before the race starts.
            var fresh = prefs.UserData;
            var levels = Game.LevelDataProvider;
            var bikes = Game.BikeProvider.GetAllData();
            var menu = Window<IMainMenuWindow>();
            var view = Game.InterfaceView;

            // Level indexes start at 0: with 10 levels the pictures show 0, 4 and 9.
            var last = levels.GetAllData().Count - 1;
            foreach (var (index, name) in new[] { (0, "menu-level-first"), (last / 2, "menu-level-middle"), (last, "menu-level-last") })
            {
                view.HideAll();
                menu.Show();
                menu.SetLevelStatusView(levels, fresh, index, false);
                yield return Wait.Seconds(0.3f);
                yield return Shot(name);
            }

            // the keyboard and pad focus ring, on the play button
            var play = ((MainMenuWindow)menu).Widget.Go.GetComponent<Button>()!;
            EventSystem.Of(Scene).SetSelected(play);
            yield return Wait.Seconds(0.2f);
            yield return Shot("menu-focus");
            // Clears the selection so that the focus ring does not appear in later pictures.
            EventSystem.Of(Scene).SetSelected(null);

            var collection = Window<IBikeSelectingWindow>();
            // Bikes 0 and 1 are bought and bike 2 is only opened, which matches the two pictures
            // below: bikes[1] as owned, bikes[2] as opened. The bike list must hold at least three
            // entries.
            var record = Record(fresh, owned: 2, opened: 1);
            view.HideAll();
            menu.Show();
            menu.SetLevelStatusView(levels, record, 0, false);
            collection.Show();
            foreach (var (bike, name) in new[] { (bikes[1].Id, "bikes-owned"), (bikes[2].Id, "bikes-opened") })
            {
                collection.SetView(record, bike);
                // The routine turns the bike itself, one call a frame, for about 0.8 s before the
                // picture.
                for (var t = 0f; t < 0.8f; t += Scene.Time.FrameDeltaTime)
                {
                    collection.UpdateRotation();
                    yield return null;
                }
                yield return Shot(name);
            }

            var result = Window<IResultWindow>();
            // Percentage goes into the record before the result is computed. AllOpened makes the
            // record own every bike, leaving none to win, and Ad is handed to the window as it is.
            var cases = new (string Name, GameResult Result, ResultPlace Place, int Percentage, bool AllOpened, bool Ad)[]
            {
                ("result-win-bike", GameResult.Win, ResultPlace.First, 30, false, true),
                ("result-win-unlock-ad", GameResult.Win, ResultPlace.First, 70, false, true),
                ("result-win-unlock-no-ad", GameResult.Win, ResultPlace.First, 70, false, false),
                ("result-win-no-bike", GameResult.Win, ResultPlace.First, 0, true, true),
                ("result-second-bike", GameResult.Complete, ResultPlace.Second, 20, false, true),
                ("result-third-unlock-ad", GameResult.Complete, ResultPlace.Third, 90, false, true),
                ("result-fourth-no-bike", GameResult.Complete, ResultPlace.Fourth, 0, true, false),
                ("result-fifth-bike", GameResult.Complete, ResultPlace.Fifth, 50, false, false),
                ("result-lose-bike", GameResult.Lose, ResultPlace.Fifth, 40, false, true),
                ("result-lose-no-bike", GameResult.Lose, ResultPlace.Fifth, 0, true, false),
            };
            foreach (var c in cases)
            {
                // Each case starts from a new record, so progress made by one result cannot leak
                // into the next.
                var before = Record(fresh, owned: c.AllOpened ? bikes.Count : 1, opened: 0);
                before.CurrentPercentage = c.Percentage;
                before.CurrentLevelIndex = 4;
                prefs.UserData = before;
                // Takes the preferences provider, so the case's record has to be stored there
                // first.
                var data = new GameResultData(Game.BikeProvider, prefs, levels, c.Result, c.Place);
                view.HideAll();
                menu.Show();
                menu.SetLevelStatusView(levels, data.UserData, data.CompletedLevelIndex, false);
                result.Show();
                result.SetView(data, c.Ad);
                result.ShowSpeedGraph(GalleryRide);
                // Only this case gives two pictures: one at 0.45 s and the usual one at the end.
                if (c.Name == "result-win-bike")
                {
                    yield return Wait.Seconds(0.45f);
                    yield return Shot("result-win-counting");
                }
                for (var t = 0f; t < 2.4f; t += Scene.Time.FrameDeltaTime)
                {
                    result.Update();
                    yield return null;
                }
                yield return Shot(c.Name);
            }
            result.Hide();

            // a real start of the first level: the countdown, the ride hint, riding and coasting
            prefs.UserData = fresh;
            view.HideAll();
            menu.Show();
            menu.SetLevelStatusView(levels, fresh, 0, false);
            yield return null;
            var go = ((MainMenuWindow)menu).Widget.Go;
            // The click below aims at the button's rectangle, so the layout must be current before
            // its centre is read.
            EventSystem.Of(Scene).RefreshLayout();
            yield return Click(go.GetComponent<RectTransform>()!.WorldRect.Center);
            while (Game.State is not GameplayState) yield return null;
            // The pictures below are timed from this one moment and not from each other, so the
            // time a capture takes does not push the later ones back.
            var started = Scene.Time.Time;
            // each digit stands whole for its first half step before it drains
            foreach (var (at, name) in new[] { (0.25, "countdown-3"), (1.25, "countdown-2"), (2.25, "countdown-1"), (3.3, "countdown-go") })
            {
                while (Scene.Time.Time - started < at) yield return null;
                yield return Shot(name);
            }
            var screen = Scene.ScreenSize;
            // The pointer still rests where Go was clicked, so it is moved before it is pressed
            // again.
            Pointer.PointerPosition = new Vector2(screen.X * 0.62f, screen.Y * 0.72f);
            Pointer.PointerHeld = true;
            yield return Wait.Seconds(2.2f);
            yield return Shot("hud-riding");
            Pointer.PointerHeld = false;
            yield return Wait.Seconds(0.8f);
            yield return Shot("hud-coasting");

            // Set only after the last picture; an early end leaves it false and makes Run return
            // 1.
            Finished = true;
            Host.QuitRequested = true;
        }

        /// <summary>A 45 s ride sampled as the race samples it: a start, a knock at 18 s and a slower stretch at 32 s.</summary>
        static readonly float[] GalleryRide = [.. Enumerable.Range(0, 225).Select(i =>
        {
            // 225 samples 0.2 s apart cover 0 to 44.8 s. Speed is a fraction of the top speed and
            // climbs to 1 over the first 4 s.
            var t = i * 0.2f;
            var speed = MathF.Min(1f, t / 4f);
            // The knock drops speed to about 0.4 and recovers in a straight line by 21 s; at 19.4
            // s it is 0.4 + 0.6 × 1.4 / 3 = 0.68.
            if (t is > 18f and < 21f) speed = 0.4f + 0.6f * (t - 18f) / 3f;
            if (t is > 32f and < 35f) speed = MathF.Min(speed, 0.72f);
            return speed;
        })];

        /// <summary>A record with the first <paramref name="owned"/> bikes bought and the next <paramref name="opened"/> waiting for a video.</summary>
        UserData Record(UserData fresh, int owned, int opened)
        {
            var bikes = Game.BikeProvider.GetAllData();
            var record = new UserData { CurrentLevelIndex = fresh.CurrentLevelIndex, CurrentBike = fresh.CurrentBike ?? bikes[0].Id };
            // Stops at the end of the bike list when more are asked for. With owned 2 and opened
            // 1, indexes 0 and 1 are bought and 2 is not.
            for (var i = 0; i < Math.Min(bikes.Count, owned + opened); i++)
                record.OpenedBikes.Add(new OpenedBikeData { BikeId = bikes[i].Id, Shown = true, Bought = i < owned });
            return record;
        }

        IEnumerator Click(Vector2 at)
        {
            // Held across two frames and then released for one, so that press and release are seen
            // in separate frames at the same spot.
            Pointer.PointerPosition = at;
            Pointer.PointerHeld = true;
            yield return null;
            yield return null;
            Pointer.PointerHeld = false;
            yield return null;
        }

        IEnumerator Shot(string name)
        {
            // Counted before the capture, so a failed picture still shows up as missing in the
            // totals. The number also orders the files: the first is 01-menu-level-first.png.
            Requested++;
            var path = Path.Combine(Directory, $"{Requested:00}-{name}.png");
            // Polled once a frame instead of waited on, so the scene keeps running while the
            // capture is pending.
            var task = ScreenCapture.Capture(Scene, path);
            while (!task.IsCompleted) yield return null;
            if (task.Result) Written++;
            else Log.Error("Screens: {0} was not written", path);
        }
    }
}
