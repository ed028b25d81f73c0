/*
 * Runs a game client against a real server and compares what the client sent with what the
 * database holds. PlayRace sends the events of one race and returns them as the expected list,
 * from which the first test derives the funnel, the row counts and the rewards. That test also
 * replaces the server midway, on the same port and database, while the client goes on. The second
 * test stops the server straight after a burst to check that received messages still get written.
 */
using System.Net;

namespace Rallix.AnalyticsServer.Tests;

public class EndToEndTests
{
    /// <summary>What a cycle of races reports: start, then complete or fail, and a daily reward now and then.</summary>
    static List<(string Kind, string Level)> PlayRace(GameClient client, int race)
    {
        var sent = new List<(string, string)>();
        var level = (race + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        client.Analytics.SendProgressEvent(VuziRoru.Analytics.ProgressEventName.Start, level);
        client.Frames.RunFrames(3);
        // Races 2, 5, 8 and 11 fail and the others are won, so twelve races give 8 completions and
        // 4 fails.
        var won = race % 3 != 2;
        client.Analytics.SendProgressEvent(won ? VuziRoru.Analytics.ProgressEventName.Complete : VuziRoru.Analytics.ProgressEventName.Fail, level, 40 + race);
        sent.Add(("start", level));
        sent.Add((won ? "complete" : "fail", level));
        // Even races add a reward whose amount depends on the race, so race 4 claims "54" and each
        // claim can be told apart.
        if (race % 2 == 0)
        {
            client.Analytics.SendCustomEvent("DailyReward", new Dictionary<string, object> { ["afterTimeInHours"] = 24, ["reward"] = 50 + race });
            sent.Add(("reward", (50 + race).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        return sent;
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public void Every_event_of_a_cycle_is_stored_exactly_once_across_a_server_restart(string backend)
    {
        using var db = new TestDatabase(backend);
        var server = new ServerRun(db.Open(), bind: IPAddress.Loopback);
        // Kept for the restart: the client was given this port once and has to find the second
        // server there.
        var port = server.Port;
        var sent = new List<(string Kind, string Level)>();
        using (var client = new GameClient(port))
        {
            for (var race = 0; race < 6; race++) sent.AddRange(PlayRace(client, race));
            client.Drain();

            // the server goes away mid-cycle; the game plays on, then the server comes back on the same port
            server.Dispose();
            // Nothing is listening during these three races, so their events reach the database
            // only if the client holds them until the server is back.
            for (var race = 6; race < 9; race++) sent.AddRange(PlayRace(client, race));
            client.RunFor(500);
            server = new ServerRun(db.Open(), port, IPAddress.Loopback);
            for (var race = 9; race < 12; race++) sent.AddRange(PlayRace(client, race));
            client.Drain();
        }
        server.Dispose();

        using var store = db.Open();
        // One session for the whole cycle: the restart must not make the same client count as a
        // new one.
        Assert.Equal(1, store.Count("sessions"));
        var report = store.ReadReport();
        // Levels are sorted as numbers to match the report's order, since as text "10" would come
        // before "2".
        var expectedFunnel = sent.Where(s => s.Kind != "reward").GroupBy(s => s.Level)
            .Select(g => new Report.LevelRow(g.Key, g.Count(s => s.Kind == "start"), g.Count(s => s.Kind == "complete"), g.Count(s => s.Kind == "fail")))
            .OrderBy(r => int.Parse(r.Level, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(expectedFunnel, report.Funnel);
        Assert.Equal(sent.Count(s => s.Kind != "reward"), store.Count("progression"));
        Assert.Equal(sent.Count(s => s.Kind == "reward"), store.Count("custom_events"));
        Assert.Equal(2 * sent.Count(s => s.Kind == "reward"), store.Count("custom_event_parameters"));
        // A report row stands for several claims, so it is repeated Claims times: a reward "50"
        // with 2 claims becomes "50", "50". Sorting both sides makes the comparison independent of
        // order.
        Assert.Equal(
            sent.Where(s => s.Kind == "reward").Select(s => s.Level).Order(StringComparer.Ordinal),
            report.DailyRewards.SelectMany(r => Enumerable.Repeat(r.Reward, (int)r.Claims)).Order(StringComparer.Ordinal));
        Assert.Equal(1, report.Days.Single().Players);
    }

    [Fact]
    public void Stopping_writes_every_accepted_message_before_the_store_closes()
    {
        using var db = new TestDatabase("sqlite");
        var server = new ServerRun(db.Open());
        using (var client = new GameClient(server.Port))
        {
            client.RunUntil(() => server.Host.Received > 0, 10000, "the first message");
            for (var i = 0; i < 200; i++) client.Analytics.SendProgressEvent(VuziRoru.Analytics.ProgressEventName.Start, "1");
            // The 200 events plus the one message awaited before them make 201.
            client.RunUntil(() => server.Host.Received >= 201, 10000, "every message received");
            // stop at once: whatever was received is written by Dispose, though not yet committed
            server.Dispose();
        }
        using var store = db.Open();
        Assert.Equal(200, store.Count("progression"));
        // The counters are read after Dispose, when no message may be left between received and
        // written: each one was either written or rejected.
        Assert.Equal(server.Host.Writer.Written, server.Host.Received - server.Host.Rejections.Total);
    }
}
