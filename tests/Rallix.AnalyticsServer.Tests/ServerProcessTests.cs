/*
 * Starts the real server as a child process, feeds it events over UDP, stops it with a signal and
 * compares its closing line with what the database holds. The server picks its own port and the
 * test learns it from the "listening on UDP" line on standard error. That makes the wording of
 * this line and of the "Stopped:" line part of what the test depends on.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Rallix.AnalyticsServer.Tests;

public class ServerProcessTests
{
    /// <summary>
    /// INT is what Ctrl+C sends and TERM is what kill sends by default; both must end in exit code
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task A_signal_stops_the_server_cleanly_with_every_accepted_event_written(string signal)
    {
        var folder = Directory.CreateTempSubdirectory("rallix-server-").FullName;
        try
        {
            var database = Path.Combine(folder, "events.db");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // Port 0 lets the system choose a free port, so test runs side by side do not collide.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Rallix.AnalyticsServer.dll"), "--db", database, "--port", "0", "--bind", "127.0.0.1" })
                psi.ArgumentList.Add(a);
            using var server = Process.Start(psi)!;
            var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var port = new TaskCompletionSource<int>();
            // The handler runs on another thread, hence the concurrent queue for the lines and the
            // completion source for the port.
            server.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                errors.Enqueue(e.Data);
                var m = Regex.Match(e.Data, @"listening on UDP [\d.]+:(\d+)");
                if (m.Success) port.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            };
            server.BeginErrorReadLine();
            // Standard output is read and thrown away, since a full pipe would block the server.
            _ = server.StandardOutput.ReadToEndAsync();
            // Waits for the port or for 30 seconds, whichever comes first; the errors gathered so
            // far go into the failure message.
            var started = await Task.WhenAny(port.Task, Task.Delay(30000));
            Assert.True(started == port.Task, "the server did not start: " + string.Join("\n", errors));

            using (var client = new GameClient(await port.Task))
            {
                for (var i = 0; i < 300; i++) client.Analytics.SendProgressEvent(VuziRoru.Analytics.ProgressEventName.Start, "3");
                // sent, but the signal comes before every acknowledgement is back
                client.RunUntil(() => client.Analytics.QueuedCount == 0, 10000, "every event sent");
            }
            Thread.Sleep(50);
            using (var kill = Process.Start("kill", ["-" + signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(server.WaitForExit(20000), "the server did not stop on SIG" + signal);
            // The overload with a time-out can return before the redirected output is fully
            // handled. This one waits for its end, so the "Stopped:" line is sure to be in the
            // queue.
            server.WaitForExit();
            Assert.Equal(0, server.ExitCode);

            var stopped = errors.Single(l => l.StartsWith("Stopped:", StringComparison.Ordinal));
            var m = Regex.Match(stopped, @"(\d+) message\(s\) received, (\d+) record\(s\) written, (\d+) new, (\d+) rejected");
            Assert.True(m.Success, stopped);
            long N(int g) => long.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
            // Received less rejected must equal written: every message that was not refused became
            // a record.
            Assert.Equal(N(1) - N(4), N(2));
            using var store = new SqliteEventStore(database);
            // Counts in the file itself, so the 300 events are checked apart from the server's own
            // figures.
            Assert.Equal(300, store.Count("progression"));
        }
        finally
        {
            // Pooled connections keep the database file open, so they are closed before the folder
            // is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }
}
