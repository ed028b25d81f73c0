/*
 * Tests that preferences survive a process being killed while it saves. Each round starts a child
 * on the same file, lets it print the number of each save, kills it after a short random delay and
 * reopens the file here. The reopened number, its payload and the backup are then checked against
 * the last number printed. The file carries over between rounds, so the numbers keep rising and
 * each round also checks where the child resumed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Tests.Support;
using PrefsKillChild;
using Xunit.Abstractions;

namespace Engine.Tests.Persistence;

/// <summary>A child process saves in a loop and is killed at random moments; no reopen may lose a finished save.</summary>
public sealed class PreferenceStoreKillTests(ITestOutputHelper output)
{
    const int Kills = 200;

    [Fact]
    public void Every_reopen_after_a_kill_holds_the_last_or_the_following_save()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        // A fixed seed repeats the delays, though the exact point of each kill still varies with
        // scheduling.
        var random = new Random(2417);
        var previous = 0;
        var inFlightKept = 0;
        var clock = Stopwatch.StartNew();

        for (var kill = 0; kill < Kills; kill++)
        {
            var printed = RunAndKill(path, TimeSpan.FromMilliseconds(random.Next(0, 25)));
            Assert.True(printed.Count > 0, $"kill {kill}: the child printed no save before it was killed");
            var lastAcked = printed[^1];

            var store = new PreferenceStore(path);
            var n = store.GetInt("n");

            // The child can be killed after a save has landed but before its number is printed.
            // With 41 printed last, both 41 and 42 are right, while 40 would be a lost save.
            Assert.True(n == lastAcked || n == lastAcked + 1, $"kill {kill}: reopened {n}, last finished save {lastAcked}");
            // The payload is derived from the number, so a file mixing two saves fails here.
            Assert.Equal(Payload.For(n), store.GetString("payload"));
            // from the second save on, a whole backup of the save before (or of this one, when the kill came between the renames) stays beside it
            if (n >= 2)
            {
                Assert.True(File.Exists(store.BackupPath), $"kill {kill}: no backup beside save {n}");
                var backup = new PreferenceStore(store.BackupPath);
                var b = backup.GetInt("n");
                Assert.True(b == n - 1 || b == n, $"kill {kill}: the backup holds {b} beside {n}");
                Assert.Equal(Payload.For(b), backup.GetString("payload"));
            }
            // A lower number would mean the child had not picked up the state that was reopened in
            // the round before.
            Assert.True(printed[0] == previous + 1 || printed[0] == previous + 2, $"kill {kill}: the child resumed at {printed[0]} after {previous}");
            previous = n;
            if (n == lastAcked + 1) inFlightKept++;
        }
        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s; {previous} saves; the save in flight had landed in {inFlightKept} reopens");
        // Recovery from a damaged file is no pass either: no round may log anything or leave a
        // file set aside as corrupt.
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Returns the numbers the child printed, in order. The delay counts from the first save, so
    /// start-up time does not use it up.
    /// </summary>
    static List<int> RunAndKill(string storePath, TimeSpan afterFirstSave)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsKillChild.dll"));
        psi.ArgumentList.Add(storePath);

        // The output handlers run on other threads, hence the concurrent queues and the event.
        var lines = new ConcurrentQueue<int>();
        var firstSave = new ManualResetEventSlim();
        using var child = new Process { StartInfo = psi };
        var errors = new ConcurrentQueue<string>();
        child.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, and lines that are not numbers are skipped.
            if (e.Data == null || !int.TryParse(e.Data, out var n)) return;
            lines.Enqueue(n);
            firstSave.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        child.Start();
        // Both streams are read as they fill, since a full pipe would block the child.
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the child made no save within 30 s: " + string.Join(" | ", errors));
        }
        Thread.Sleep(afterFirstSave);
        child.Kill(entireProcessTree: true);
        // waiting without a time-out also drains the redirected output to its end
        child.WaitForExit();
        Assert.Empty(errors);
        return [.. lines];
    }

    /// <summary>
    /// Prefers the host named by the environment if that file exists, and otherwise leaves finding
    /// dotnet to the search path.
    /// </summary>
    static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
