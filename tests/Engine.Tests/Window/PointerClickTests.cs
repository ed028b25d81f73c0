/*
 * Checks with real X input that the window host reports a quick click as a press and a release on
 * successive frames, and a slow press just once. The test thread runs the host loop while a
 * background task drives xdotool and finally asks the host to quit. PointerLog collects the edges
 * inside the scene. Both threads touch its list, so access goes through a lock on it.
 */
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Window;

[Collection(InProcessWindow.Name)]
public class PointerClickTests(VirtualScreen screen)
{
    sealed class PointerLog : Behaviour
    {
        public readonly List<(long Frame, bool Pressed, bool Held, bool Released)> Edges = [];

        protected internal override void Update()
        {
            var input = Scene.Input;
            // Frames that merely hold the button are not logged, so one full click gives two
            // entries.
            if (input.PointerPressed || input.PointerReleased)
                lock (Edges) Edges.Add((Scene.Time.FrameCount, input.PointerPressed, input.PointerHeld, input.PointerReleased));
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_click_shorter_than_a_frame_is_pressed_on_one_frame_and_released_on_the_next_and_a_slow_one_counts_once()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        // at 4 frames a second an xdotool click goes down and up between two polls
        scene.Time.TargetFrameRate = 4;
        // MaxFrames ends the loop after about 30 s at 4 frames a second, even if the task never
        // asks to quit.
        using var host = new WindowHost(scene, new WindowHostOptions { Title = "click probe", Antialias = false, Width = 270, Height = 480, MaxFrames = 120 });
        Assert.False(Raylib_cs.Raylib.IsWindowHidden(), "the window is hidden (a hidden window opened earlier in this process?)");
        var log = scene.CreateObject("log").AddComponent<PointerLog>();
        // Runs on another thread because host.Run blocks this one until the loop ends.
        var clicks = Task.Run(() =>
        {
            var id = XdoTool.WaitForWindow(screen.Display, "click probe", TimeSpan.FromSeconds(20));
            if (id.Length == 0) return "the window never appeared";
            XdoTool.Run(screen.Display, "mousemove", "--window", id, "130", "240");
            // A click is repeated only while fewer than two edges have arrived, so one that
            // registers is not followed by another.
            for (var attempt = 0; attempt < 5; attempt++)
            {
                XdoTool.Run(screen.Display, "click", "1");
                if (XdoTool.WaitUntil(() => { lock (log.Edges) return log.Edges.Count >= 2; }, TimeSpan.FromSeconds(2))) break;
            }
            // a slow press is raylib's own and must not be counted twice
            XdoTool.Run(screen.Display, "mousedown", "1");
            // At 250 ms a frame the button stays down for about three frames, which puts the
            // release more than one frame after the press.
            Thread.Sleep(800);
            XdoTool.Run(screen.Display, "mouseup", "1");
            // Leaves about four frames for the release to be logged before the loop ends.
            Thread.Sleep(1000);
            host.QuitRequested = true;
            return "";
        });
        host.Run();
        // Result waits for the task and passes on its exceptions, so the log is complete when it
        // is read.
        Assert.Equal("", clicks.Result);
        lock (log.Edges)
        {
            Assert.True(log.Edges.Count >= 2, $"edges seen: {string.Join(", ", log.Edges)}");
            var (frame, pressed, held, released) = log.Edges[0];
            Assert.True(pressed && held && !released, $"first edge {log.Edges[0]}");
            Assert.Equal((frame + 1, false, false, true), log.Edges[1]);
            // Two edges come from the quick click and two from the slow one; a press counted twice
            // would add more.
            Assert.True(log.Edges.Count == 4, $"edges seen: {string.Join(", ", log.Edges)}");
            Assert.True(log.Edges[2] is (_, true, true, false) && log.Edges[3] is (_, false, false, true) && log.Edges[3].Frame > log.Edges[2].Frame + 1,
                $"slow press: {log.Edges[2]}, {log.Edges[3]}");
        }
    }
}
