/*
 * Runs the desktop program as a user would and checks its exit codes, messages and repeatability.
 * Code 2 stands for a bad command line and code 1 for a missing or unusable display. Runs go
 * through DesktopProcess, which hides the display unless a test names one.
 */
namespace Rallix.Desktop.Tests;

public class DesktopProgramTests
{
    [Fact]
    public void A_bad_option_prints_the_usage_and_exits_with_2()
    {
        var run = DesktopProcess.Run(["--size", "wide"]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--size expects WxH", run.Error);
        Assert.Contains("usage:", run.Error);
    }

    /// <summary>
    /// The two cases differ: null leaves DISPLAY unset, while :5987 names a display that is
    /// expected not to exist. Each has its own message, and both point to --headless.
    /// </summary>
    [Theory]
    [InlineData(null, "There is no display")]
    [InlineData(":5987", "The display :5987 cannot be opened")]
    public void Without_a_display_the_window_run_says_so_instead_of_crashing(string? display, string message)
    {
        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", Path.GetTempPath()], display);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains(message, run.Error);
        Assert.Contains("Try --headless", run.Error);
    }

    [Fact]
    public void A_race_without_a_display_says_so_before_loading_the_race()
    {
        var run = DesktopProcess.Run(["--race", "5", "--data-dir", Path.GetTempPath()]);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("There is no display", run.Error);
        // Neither text may appear, which shows that the display is checked before the race is
        // loaded and not after.
        Assert.DoesNotContain("Race:", run.Output);
        Assert.DoesNotContain("Bot Difficulty", run.Error + run.Output);
    }

    [Fact]
    public void The_same_seed_gives_the_same_race_in_separate_processes()
    {
        // level 5 with seed 5 has three collisions beginning in one step, and the police car's reaction depends on
        // which of them its bike records last
        string Race()
        {
            var dir = Directory.CreateTempSubdirectory("rallix-seed-");
            try
            {
                var run = DesktopProcess.Run(["--headless", "--race", "5", "--seed", "5", "--data-dir", dir.FullName], timeoutSeconds: 180);
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
                // Single also fails when the line is missing or printed twice, so the comparison
                // below never rests on an empty result.
                return Assert.Single(run.Output.Split('\n'), l => l.StartsWith("race 1:", StringComparison.Ordinal));
            }
            finally { dir.Delete(true); }
        }

        // Separate processes matter here: .NET seeds string hashing anew in each one, so an order
        // that leaned on it could differ between runs but not within one. Three runs make a chance
        // match less likely.
        var first = Race();
        Assert.Equal(first, Race());
        Assert.Equal(first, Race());
    }

    [Fact]
    public void Headless_runs_the_demo_for_the_given_frames_without_a_display()
    {
        var dir = Directory.CreateTempSubdirectory("rallix-headless-");
        try
        {
            // No display is passed, so the child has no DISPLAY and the frame limit is what ends
            // the demo.
            var run = DesktopProcess.Run(["--headless", "--demo", "engine", "--frames", "30", "--data-dir", dir.FullName]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        }
        finally { dir.Delete(true); }
    }
}
