/*
 * Runs PlayerLog against temporary folders and reads the files it leaves. Opening a log shifts
 * player.log to player.log.1 and onwards, then lines sent through the static Log land in the new
 * file until the log is disposed. The rotation tests therefore close one log before opening the
 * next or reading its text. Log.WriteToStandardError is static too, and the tests turn it off
 * before they log.
 */
using Engine.Diagnostics;
using Engine.Tests.Support;

namespace Engine.Tests.Services;

public sealed class PlayerLogTests
{
    [Fact]
    public void Each_run_starts_a_new_file_and_the_last_three_runs_are_kept()
    {
        Log.WriteToStandardError = false;
        using var dir = new TempDirectory();
        // Log is static, so a unique tag tells this test's lines from others written through it.
        var tag = Guid.NewGuid().ToString("N");
        // Four runs against a limit of three files: run 4 ends in player.log, run 3 in .1, run 2
        // in .2, and run 1 drops out.
        for (var run = 1; run <= 4; run++)
        {
            using var log = PlayerLog.Open(dir.Path);
            Assert.True(log.IsWriting);
            Log.Warning("{0} run {1} of {2}", tag, run, 4);
            if (run == 4) Log.Exception(new InvalidOperationException("boom"));
        }

        var current = File.ReadAllText(dir.File("player.log"));
        Assert.Contains($"[warn] {tag} run 4 of 4", current);
        Assert.Contains("[exception] InvalidOperationException: boom", current);
        Assert.DoesNotContain($"{tag} run 3", current);
        Assert.Contains($"{tag} run 3 of 4", File.ReadAllText(dir.File("player.log.1")));
        Assert.Contains($"{tag} run 2 of 4", File.ReadAllText(dir.File("player.log.2")));
        Assert.False(File.Exists(dir.File("player.log.3")));
    }

    [Fact]
    public void Runs_logged_in_the_former_folder_move_into_the_rotation_of_the_new_one()
    {
        Log.WriteToStandardError = false;
        using var data = new TempDirectory();
        using var state = new TempDirectory();
        File.WriteAllText(data.File("player.log"), "last run");
        File.WriteAllText(data.File("player.log.1"), "run before");

        // The new run takes player.log itself, so the former player.log arrives as .1 and the
        // former .1 as .2.
        using (PlayerLog.Open(state.Path, data.Path)) Log.Info("this run");

        Assert.Contains("this run", File.ReadAllText(state.File("player.log")));
        Assert.Equal("last run", File.ReadAllText(state.File("player.log.1")));
        Assert.Equal("run before", File.ReadAllText(state.File("player.log.2")));
        Assert.False(File.Exists(data.File("player.log")), "the old copy is moved, not left behind");
        // the next run finds its own files and leaves any former ones alone
        File.WriteAllText(data.File("player.log"), "stray");
        using (PlayerLog.Open(state.Path, data.Path)) Log.Info("next run");
        Assert.Equal("stray", File.ReadAllText(data.File("player.log")));
    }

    [Fact]
    public void A_closed_log_receives_no_more_lines()
    {
        Log.WriteToStandardError = false;
        using var dir = new TempDirectory();
        using (PlayerLog.Open(dir.Path)) Log.Info("inside");
        Log.Info("outside");
        var text = File.ReadAllText(dir.File("player.log"));
        Assert.Contains("inside", text);
        Assert.DoesNotContain("outside", text);
    }

    [Fact]
    public void A_full_disk_is_said_once_on_stderr()
    {
        Log.WriteToStandardError = false;
        var stderr = new StringWriter();
        // /dev/full is a Linux device that opens normally but fails writes with a disk-full error,
        // so the failure comes on writing and not on opening.
        using var log = PlayerLog.OpenOn("/dev/full", new FileStream("/dev/full", FileMode.Open, FileAccess.Write), stderr);

        Log.Info("first line");
        // Logging after the failure must neither throw nor add a second message to stderr.
        Log.Info("second line");

        Assert.False(log.IsWriting);
        var said = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("cannot write /dev/full", Assert.Single(said));
    }
}
