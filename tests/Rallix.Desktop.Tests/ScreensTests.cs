/*
 * Checks the game's screens in two ways. The first test runs the program as a separate process
 * that writes a picture of each screen state, then inspects the files. The second opens the game
 * in this process and drives it from a worker task with xdotool while the test thread runs the
 * frame loop; the task hands back a string that is empty on success.
 */
using Engine.Hosting;
using Engine.Persistence;
using Engine.Resources;
using Engine.Tests.Window;
using Rallix.App;
using Rallix.Flow;
using Rallix.Ui;
using Raylib_cs;

namespace Rallix.Desktop.Tests;

[Collection(InProcessWindow.Name)]
public class ScreensTests(VirtualScreen screen)
{
    [WindowFact]
    public unsafe void The_gallery_writes_a_finished_picture_of_every_screen_state()
    {
        var dir = Directory.CreateTempSubdirectory("rallix-screens-");
        try
        {
            var shots = Path.Combine(dir.FullName, "screens");
            var run = DesktopProcess.Run(["--screens", shots, "--hidden", "--data-dir", dir.FullName], screen.Display, timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            var files = Directory.GetFiles(shots, "*.png").Select(Path.GetFileName).Order().ToList();
            // The order matters as well as the names: each file name carries the state's place in
            // this list, counted from 1 with two digits, so the last is 23-hud-coasting.png. A new
            // state inserted in the middle shifts every number after it.
            string[] states =
            [
                "menu-level-first", "menu-level-middle", "menu-level-last", "menu-focus", "bikes-owned", "bikes-opened", "result-win-counting",
                "result-win-bike", "result-win-unlock-ad", "result-win-unlock-no-ad", "result-win-no-bike", "result-second-bike",
                "result-third-unlock-ad", "result-fourth-no-bike", "result-fifth-bike", "result-lose-bike", "result-lose-no-bike",
                "countdown-3", "countdown-2", "countdown-1", "countdown-go", "hud-riding", "hud-coasting",
            ];
            Assert.Equal(states.Select((s, i) => $"{i + 1:00}-{s}.png"), files);
            Assert.Contains($"Screens: {states.Length} of {states.Length} pictures written", run.Output);
            foreach (var file in files)
            {
                var image = Raylib.LoadImage(Path.Combine(shots, file!));
                try
                {
                    Assert.Equal((540, 960), (image.Width, image.Height));
                    // The colours lie in unmanaged memory that the garbage collector does not
                    // free. The span below only points into it, so it must not be used after
                    // UnloadImageColors.
                    var colors = Raylib.LoadImageColors(image);
                    try
                    {
                        var distinct = new HashSet<int>();
                        // Red, green and blue are packed into one integer so that the set counts
                        // exact colours; alpha is left out.
                        foreach (var c in new ReadOnlySpan<Color>(colors, image.Width * image.Height)) distinct.Add(c.R << 16 | c.G << 8 | c.B);
                        Assert.True(distinct.Count >= 200, $"{file}: only {distinct.Count} colours, a blank or flat picture");
                    }
                    finally { Raylib.UnloadImageColors(colors); }
                }
                finally { Raylib.UnloadImage(image); }
            }
        }
        finally { dir.Delete(true); }
    }

    [WindowFact(NeedsXdotool = true)]
    public void Enter_on_the_focused_bikes_button_opens_the_collection_and_a_click_on_play_starts_the_race()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene(1) { ThrowOnCallbackException = true };
        scene.Time.TargetFrameRate = 30;
        // At the target of 30 frames a second, 1800 frames last about a minute. That limit ends
        // Run when the task returns early with a failure and never asks the host to quit.
        using var host = new WindowHost(scene, new WindowHostOptions { Title = "menu probe", Antialias = false, MaxFrames = 1800 });
        var root = new RallixCompositionRoot(new RallixRootOptions
        {
            Scene = scene, Resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content"), scene),
            Store = new MemoryPreferenceStore(), Silent = true,
        });
        root.Launch();
        var game = root.Game!;
        var bikes = game.InterfaceView.GetWindow<BikeSelectingWindow>()!;
        var menu = game.InterfaceView.GetWindow<MainMenuWindow>()!;
        // Run below keeps the test thread busy with frames, and the game reacts to keys and clicks
        // only while frames go on, so the sending and waiting must happen on another thread.
        var steps = Task.Run(() =>
        {
            var id = XdoTool.WaitForWindow(screen.Display, "menu probe", TimeSpan.FromSeconds(20));
            if (id.Length == 0) return "the window never appeared";
            XdoTool.Run(screen.Display, "windowfocus", "--sync", id);
            // Tab focuses the first control in reading order: the bikes button at the bottom left
            XdoTool.Run(screen.Display, "key", "--window", id, "Tab");
            XdoTool.Run(screen.Display, "key", "--window", id, "Return");
            if (!XdoTool.WaitUntil(() => bikes.Widget.SceneObject.ActiveSelf, TimeSpan.FromSeconds(10))) return "Enter did not open the collection";
            // The centre of the play button goes to xdotool unchanged as a position inside the
            // window, so this step relies on interface units matching window pixels at the default
            // size.
            var go = menu.Widget.Go.GetComponent<Engine.Ui.RectTransform>()!.WorldRect.Center;
            XdoTool.Run(screen.Display, "mousemove", "--window", id, ((int)go.X).ToString(), ((int)go.Y).ToString());
            // A click that has no effect within 3 seconds is repeated, up to five times; the state
            // is checked first so that no click is sent once the race has started.
            for (var attempt = 0; attempt < 5 && game.State is not GameplayState; attempt++)
            {
                XdoTool.Run(screen.Display, "click", "1");
                XdoTool.WaitUntil(() => game.State is GameplayState, TimeSpan.FromSeconds(3));
            }
            // Lets Run return at once instead of using up its frame limit, whether or not the race
            // started.
            host.QuitRequested = true;
            return game.State is GameplayState ? "" : "the click on play did not start the race";
        });
        host.Run();
        // Result waits for the task to finish and rethrows anything it threw; a failed step shows
        // its own sentence as the actual value.
        Assert.Equal("", steps.Result);
    }
}
