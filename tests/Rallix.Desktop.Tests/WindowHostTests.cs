/*
 * Runs the program as a separate process on the virtual display and judges it by its exit code,
 * its error output and the screenshot it leaves behind. The tests cover the rendered demo picture,
 * a screenshot path that cannot be written, a sound device that does not keep time, and the switch
 * to full screen, which xdotool drives while the program runs. Each test works in a temporary
 * folder that it deletes at the end. Analyse turns the pixels of the demo picture into the few
 * figures that the first test compares with its limits.
 */
using Engine.Tests.Window;
using Raylib_cs;

namespace Rallix.Desktop.Tests;

[Collection(InProcessWindow.Name)]
public class WindowHostTests(VirtualScreen screen)
{
    [WindowFact]
    public unsafe void The_demo_window_renders_sky_road_and_grass()
    {
        var dir = Directory.CreateTempSubdirectory("rallix-window-");
        try
        {
            // The shots folder does not exist yet, so the program has to create it before it can
            // save.
            var shot = Path.Combine(dir.FullName, "shots", "engine.png");
            var run = DesktopProcess.Run(["--demo", "engine", "--screenshot", shot, "--frames", "45", "--data-dir", dir.FullName], screen.Display);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            Assert.True(File.Exists(shot), $"no screenshot; stderr: {run.Error}");

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((540, 960), (image.Width, image.Height));
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    var pixels = new ReadOnlySpan<Color>(colors, image.Width * image.Height);
                    var stats = Analyse(pixels, image.Width, image.Height);
                    // The limits are deliberately loose shares and counts instead of a comparison
                    // with a stored picture, so small differences in rendering do not fail the
                    // test.
                    Assert.True(stats.DistinctColours >= 60, $"only {stats.DistinctColours} distinct colours: a blank or flat picture");
                    Assert.True(stats.SkyTop, $"the top rows are not sky blue (mean {stats.TopMean})");
                    Assert.True(stats.RoadShare > 0.1, $"road-grey covers only {stats.RoadShare:P1} of the lower half");
                    Assert.True(stats.GrassShare > 0.02, $"grass covers only {stats.GrassShare:P1} of the picture");
                }
                finally { Raylib.UnloadImageColors(colors); }
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var dir = Directory.CreateTempSubdirectory("rallix-noshot-");
        try
        {
            // a folder cannot be made inside a device file, whoever runs the test
            var run = DesktopProcess.Run(["--demo", "engine", "--screenshot", "/dev/null/shot.png", "--frames", "5", "--hidden", "--data-dir", dir.FullName], screen.Display);
            // The code must be exactly 1: a crash through an unhandled .NET exception also ends
            // with a non-zero code, but a different one on Linux.
            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Error}");
            Assert.Contains("the screenshot /dev/null/shot.png could not be written", run.Error);
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void A_sound_device_that_does_not_keep_time_counts_as_none()
    {
        // an ALSA null sink takes sound as fast as it is mixed: its mixing thread would spin and stall the frames
        var home = Directory.CreateTempSubdirectory("rallix-null-sound-");
        try
        {
            // ALSA reads .asoundrc from the home folder, which is why HOME points here for this
            // run. The exclamation mark makes the entry replace the system's default device
            // instead of merging with it.
            File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\n");
            var run = DesktopProcess.Run(["--demo", "engine", "--frames", "5", "--data-dir", home.FullName], screen.Display,
                environment: new Dictionary<string, string> { ["HOME"] = home.FullName });
            // Having no usable sound device is reported on the error output but must not fail the
            // run.
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            Assert.Contains("faster than it could play them", run.Error);
        }
        finally { home.Delete(true); }
    }

    [WindowFact(NeedsXdotool = true)]
    public void Alt_enter_switches_to_full_screen_and_keeps_a_portrait_picture()
    {
        var dir = Directory.CreateTempSubdirectory("rallix-fullscreen-");
        try
        {
            var shot = Path.Combine(dir.FullName, "full.png");
            // The callback below fills in both variables while the program runs; they are read
            // only after the process has ended.
            var found = "";
            var filled = false;
            // the picture is taken on F12, sent once the window is seen filling the display; the frame count is only a backstop
            var run = DesktopProcess.Run(["--demo", "engine", "--screenshot", shot, "--frames", "3600", "--size", "360x640", "--data-dir", dir.FullName], screen.Display,
                whileRunning: () =>
                {
                    found = XdoTool.WaitForWindow(screen.Display, "Rallix", TimeSpan.FromSeconds(30));
                    if (found.Length == 0) return;
                    var (w, h) = XdoTool.Run(screen.Display, "getdisplaygeometry").Split(' ') is [var a, var b] ? (a, b) : ("", "");
                    // With --shell, xdotool prints the geometry as NAME=value lines, so the window
                    // fills the display when both its width and its height appear there.
                    bool Fills() => XdoTool.Run(screen.Display, "getwindowgeometry", "--shell", found) is var g && g.Contains($"WIDTH={w}") && g.Contains($"HEIGHT={h}");
                    // a key may arrive before the window can take focus: send again until the condition is seen
                    for (var attempt = 0; attempt < 10 && !filled; attempt++)
                    {
                        XdoTool.Run(screen.Display, "windowfocus", "--sync", found);
                        XdoTool.Run(screen.Display, "key", "alt+Return");
                        filled = XdoTool.WaitUntil(Fills, TimeSpan.FromSeconds(3));
                    }
                    // Without a filled window F12 is not sent, and the program runs on until its
                    // frame limit. The check on filled further down then reports the real cause.
                    if (!filled) return;
                    for (var attempt = 0; attempt < 10 && !File.Exists(shot); attempt++)
                    {
                        XdoTool.Run(screen.Display, "windowfocus", "--sync", found);
                        XdoTool.Run(screen.Display, "key", "F12");
                        XdoTool.WaitUntil(() => File.Exists(shot), TimeSpan.FromSeconds(3));
                    }
                });
            // The checks go from cause to effect: a window that never appeared would also leave it
            // unfilled and the picture missing, so it is reported first.
            Assert.True(found.Length > 0, $"the window never appeared (xdotool: {XdoTool.LastError}; program: {run.ExitCode} {run.Error})");
            Assert.True(filled, $"Alt+Enter never made the window fill the display (xdotool: {XdoTool.LastError})");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            var size = XdoTool.Run(screen.Display, "getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();
            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                // full height of the display, 9:16 wide
                Assert.Equal(size[1], image.Height);
                // A display 1024 pixels high must give a picture 576 pixels wide, since 1024 * 9 /
                // 16 = 576. The bars beside the portrait area are therefore not part of the
                // screenshot.
                Assert.Equal((int)MathF.Round(size[1] * 9f / 16f), image.Width);
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// TopMean is in channel units from 0 to 255. The shares run from 0 to 1, but RoadShare is
    /// measured against the lower half only and GrassShare against the whole picture.
    /// </summary>
    sealed record Stats(int DistinctColours, bool SkyTop, (double R, double G, double B) TopMean, double RoadShare, double GrassShare);

    /// <summary>
    /// Gathers all figures in one pass over the pixels, which must be stored row by row from the
    /// top with no padding, as the index y * width + x assumes.
    /// </summary>
    static Stats Analyse(ReadOnlySpan<Color> pixels, int width, int height)
    {
        var distinct = new HashSet<int>();
        double tr = 0, tg = 0, tb = 0;
        int top = 0, road = 0, grass = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                // Dropping the lowest three bits puts eight neighbouring values into one step, so
                // 96 to 103 all become 12. Slight shading therefore does not inflate the count.
                distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3);
                // Only the top tenth feeds the mean: rows 0 to 95 of a picture 960 high. Under 10
                // rows there are none, the mean becomes NaN and the sky check below comes out
                // false.
                if (y < height / 10) { tr += c.R; tg += c.G; tb += c.B; top++; }
                // Grey means that the channels lie close together and red is neither very dark nor
                // bright. The blue tolerance is a little wider: (90, 90, 105) still counts, while
                // (90, 110, 90) does not, because red and green differ by 20.
                var grey = System.Math.Abs(c.R - c.G) < 14 && System.Math.Abs(c.G - c.B) < 18 && c.R is > 35 and < 125;
                if (y >= height / 2 && grey) road++;
                // Green must lead both other channels: (60, 120, 50) counts, since 120 exceeds
                // both 85 and 60.
                if (c.G > c.R + 25 && c.G > c.B + 10) grass++;
            }
        var mean = (tr / top, tg / top, tb / top);
        var sky = mean.Item3 > 150 && mean.Item3 > mean.Item1 + 30;
        // height - height / 2 is the number of rows from height / 2 down, also for odd heights: of
        // 961 rows, 480 to 960 are 481. The casts keep the division from being cut to 0.
        return new Stats(distinct.Count, sky, mean, road / (double)(width * (height - height / 2)), grass / (double)(width * height));
    }
}
