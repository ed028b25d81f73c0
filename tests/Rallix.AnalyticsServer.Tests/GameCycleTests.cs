/*
 * Runs the game itself as a separate process against a server in the test and checks what its
 * races leave in the database. RunGame starts the game without a display and returns its exit code
 * and output. The server is disposed before the store is reopened, so the report is read after all
 * writing has ended.
 */
using System.Diagnostics;
using System.Net;

namespace Rallix.AnalyticsServer.Tests;

public class GameCycleTests
{
    [Theory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public void A_headless_cycle_of_the_game_lands_in_the_database_once(string backend)
    {
        using var db = new TestDatabase(backend);
        var dataDir = Directory.CreateTempSubdirectory("rallix-game-").FullName;
        try
        {
            const int races = 3;
            string output;
            using (var server = new ServerRun(db.Open(), bind: IPAddress.Loopback))
            {
                // The fresh data directory gives the game no state from earlier runs, and the seed
                // fixes its random choices.
                var (code, stdout, stderr) = RunGame(["--headless", "--races", $"{races}", "--seed", "7", "--data-dir", dataDir, "--analytics", $"127.0.0.1:{server.Port}"]);
                Assert.True(code == 0, $"exit {code}: {stderr}");
                output = stdout;
                // The game has exited, but messages may still be queued for writing; this waits up
                // to 5 seconds for the queue to empty.
                var watch = Stopwatch.StartNew();
                while (server.Host.Writer.Backlog > 0 && watch.ElapsedMilliseconds < 5000) Thread.Sleep(10);
            }
            Assert.Equal(races, output.Split('\n').Count(l => l.StartsWith("race ", StringComparison.Ordinal)));

            using var store = db.Open();
            var report = store.ReadReport();
            Assert.Equal(1, store.Count("sessions"));
            Assert.Equal(races, report.Funnel.Sum(l => l.Starts));
            // A race ends in either a completion or a fail, so the sum is known without knowing
            // who won.
            Assert.Equal(races, report.Funnel.Sum(l => l.Completions + l.Fails));
            Assert.Equal(2 * races, store.Count("progression"));
            Assert.Equal(1, report.Days.Single().Players);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    static (int Code, string Output, string Error) RunGame(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rallix.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without DISPLAY the game cannot reach an X server, so a run that tried to open a window
        // would fail here too.
        psi.Environment.Remove("DISPLAY");
        using var process = Process.Start(psi)!;
        // Both streams are read while the game runs; if one were left unread, its pipe could fill
        // up and block the game until the time-out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish its cycles within 180 s");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
