/*
 * Starts the program in development mode on the virtual display, presses P through xdotool until
 * three numbered pictures exist, then closes the window so that the run ends. The checks follow
 * once the process is over and use the files in the temporary data folder and the program's error
 * output.
 */
using Engine.Tests.Window;

namespace Rallix.Desktop.Tests;

[Collection(InProcessWindow.Name)]
public class ScreenCaptureKeyTests(VirtualScreen screen)
{
    [WindowFact(NeedsXdotool = true)]
    public void Each_press_of_P_in_a_development_build_saves_the_next_numbered_picture()
    {
        var dir = Directory.CreateTempSubdirectory("rallix-capture-");
        try
        {
            string Shot(int n) => Path.Combine(dir.FullName, "screenshots", $"TestScreenCapture{n}.png");
            var found = "";
            var run = DesktopProcess.Run(["--dev", "--frames", "20000", "--data-dir", dir.FullName], screen.Display, timeoutSeconds: 120,
                whileRunning: () =>
                {
                    found = XdoTool.WaitForWindow(screen.Display, "Rallix", TimeSpan.FromSeconds(30));
                    if (found.Length == 0) return;
                    // The next picture is not asked for until file n exists or five waits of up to
                    // 8 seconds have passed, so a slow save is not mistaken for a lost key.
                    for (var n = 0; n < 3; n++)
                    {
                        // a key sent before the window takes focus is lost: press again only when nothing came of it
                        for (var attempt = 0; attempt < 5 && !File.Exists(Shot(n)); attempt++)
                        {
                            XdoTool.Run(screen.Display, "windowfocus", "--sync", found);
                            XdoTool.Run(screen.Display, "key", "p");
                            XdoTool.WaitUntil(() => File.Exists(Shot(n)), TimeSpan.FromSeconds(8));
                        }
                    }
                    XdoTool.Run(screen.Display, "windowclose", found);
                });
            Assert.True(found.Length > 0, $"the window never appeared (xdotool: {XdoTool.LastError}; program: {run.ExitCode} {run.Error})");
            for (var n = 0; n < 3; n++) Assert.True(File.Exists(Shot(n)), $"{Shot(n)} was not written; program: {run.Error}");
            // Numbering starts at 0, so three presses give 0, 1 and 2, and number 3 would be a
            // fourth picture.
            Assert.False(File.Exists(Shot(3)), "a fourth picture was written for three presses");
            Assert.Equal(3, run.Error.Split('\n').Count(l => l.Trim() == "Print"));
        }
        finally { dir.Delete(true); }
    }
}
