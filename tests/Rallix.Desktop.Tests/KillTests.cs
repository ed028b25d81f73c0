/*
 * Kills the desktop program at several moments of a headless cycle and then checks that a normal
 * run still works with the stored record. All the runs share one data folder, so damage from any
 * kill would be carried into the later ones. It starts the process itself, because
 * DesktopProcess.Run waits for the program to finish.
 */
using System.Diagnostics;

namespace Rallix.Desktop.Tests;

public class KillTests
{
    [Fact]
    public void A_cycle_killed_at_any_moment_leaves_a_record_the_next_run_plays_on()
    {
        var dir = Directory.CreateTempSubdirectory("rallix-kill-");
        try
        {
            // kill moments spread over start-up, menus, races, results and the ad break
            foreach (var ms in new[] { 900, 1700, 2600, 3400, 4300 })
            {
                var psi = new ProcessStartInfo("dotnet")
                {
                    RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath(),
                    ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Rallix.Desktop.dll"), "--headless", "--races", "20", "--seed", "3", "--data-dir", dir.FullName },
                };
                psi.Environment.Remove("DISPLAY");
                using var p = Process.Start(psi)!;
                // Empty handlers drain the pipes, so the program cannot stall on a full one before
                // it is killed.
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                // Counted from process start, so the point reached varies with the machine's
                // speed; 20 races are asked for to keep the program busy until then.
                Thread.Sleep(ms);
                p.Kill(entireProcessTree: true);
                // The next run opens the same folder, so the killed process must be gone first.
                p.WaitForExit();
            }
            var next = DesktopProcess.Run(["--headless", "--races", "1", "--seed", "3", "--data-dir", dir.FullName], timeoutSeconds: 120);
            Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Error}");
            // The level is left open, since it depends on how far the killed runs came.
            Assert.Contains("race 1: level ", next.Output);
            // no unreadable or missing store, no fallback to the backup
            Assert.DoesNotContain("Preferences:", next.Error);
        }
        finally { dir.Delete(true); }
    }
}
