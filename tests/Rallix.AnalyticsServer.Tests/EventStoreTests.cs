/*
 * Tests the event store directly with hand-made records, without a network, and the printing of
 * its report. The helpers Session, Progress and Reward build records with chosen ids, since the id
 * is what decides whether a message is new. The store tests create the schema first, write
 * batches, then check table counts and the report. The chart test needs no database and feeds a
 * made-up report to ReportPrinter.
 */
namespace Rallix.AnalyticsServer.Tests;

public class EventStoreTests
{
    static readonly long Day1 = DateTimeOffset.Parse("2026-12-20T10:00:00Z").ToUnixTimeMilliseconds();
    /// <summary>
    /// One minute before midnight UTC, so a report that grouped days by a local time ahead of UTC
    /// would put these records on the 22nd.
    /// </summary>
    static readonly long Day2 = DateTimeOffset.Parse("2026-12-21T23:59:00Z").ToUnixTimeMilliseconds();

    static AnalyticsRecord Session(string id, string user, long at) => new(RecordKind.Session, id, "com.rallix.game", user, at, 0) { Country = "DE" };
    static AnalyticsRecord Progress(string id, string user, long at, int type, string level) =>
        new(RecordKind.Progression, id, "com.rallix.game", user, at, 3.5) { ProgressType = type, LevelName = level, Score = type == 0 ? 0 : 60 };
    static AnalyticsRecord Reward(string id, string user, long at, string reward) =>
        new(RecordKind.CustomEvent, id, "com.rallix.game", user, at, 1) { EventName = "DailyReward", Parameters = [new("afterTimeInHours", "3"), new("reward", reward)] };

    [Theory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public void A_batch_is_stored_once_and_the_report_counts_it(string backend)
    {
        using var db = new TestDatabase(backend);
        using var store = db.Open();
        store.EnsureSchema();
        // The second call checks that creating the schema over an existing one does no harm, as
        // happens whenever a server restarts.
        store.EnsureSchema();
        AnalyticsRecord[] batch =
        [
            Session("s1", "alice", Day1), Session("s2", "bob", Day1), Session("s3", "alice", Day2),
            Progress("p1", "alice", Day1, 0, "10"), Progress("p2", "alice", Day1, 1, "10"),
            Progress("p3", "bob", Day1, 0, "2"), Progress("p4", "bob", Day1, 2, "2"), Progress("p5", "bob", Day2, 0, "Bonus \ud83c\udfc1"),
            Reward("c1", "alice", Day1, "50"), Reward("c2", "bob", Day1, "50"), Reward("c3", "carol", Day2, "100"),
            new(RecordKind.Ping, "g1", "com.rallix.game", "alice", Day2 + 5000, 0),
        ];
        // The batch has twelve records, but the ping is not counted: 3 sessions, 5 progressions
        // and 3 rewards make 11.
        Assert.Equal(11, store.Write(batch));
        // the same messages again, as after a lost acknowledgement: nothing new
        Assert.Equal(0, store.Write(batch));

        Assert.Equal(3, store.Count("sessions"));
        Assert.Equal(5, store.Count("progression"));
        Assert.Equal(3, store.Count("custom_events"));
        Assert.Equal(6, store.Count("custom_event_parameters"));
        // One row per user, not per session: alice, bob and carol, though carol only claimed a
        // reward.
        Assert.Equal(3, store.Count("last_seen"));

        var report = store.ReadReport();
        // The figures are players, then sessions. On the 21st alice, bob and carol were active,
        // which makes 3, but only alice opened a session.
        Assert.Equal([new("2026-12-20", 2, 2), new("2026-12-21", 3, 1)], report.Days);
        // Numbered levels come first in numeric order, 2 before 10, and named levels after them.
        // Each row gives starts, completions and fails, so bob's failed level 2 reads 1, 0, 1.
        Assert.Equal(
            [new("2", 1, 0, 1), new("10", 1, 1, 0), new("Bonus \ud83c\udfc1", 1, 0, 0)],
            report.Funnel);
        // Claims are grouped by day and amount: alice and bob both took 50 on the 20th, hence 2.
        Assert.Equal([new("2026-12-20", "50", 2), new("2026-12-21", "100", 1)], report.DailyRewards);

        // last seen only moves forward
        store.Write([new(RecordKind.Ping, "g0", "com.rallix.game", "alice", Day1, 0)]);
        // Count takes a table name as text, so a name it does not know must be refused with an
        // exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.Count("sessions; DROP TABLE sessions"));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public void Writers_of_two_servers_share_one_database(string backend)
    {
        using var db = new TestDatabase(backend);
        using var first = db.Open();
        using var second = db.Open();
        // Both stores create the schema at the same moment, as two servers starting together
        // would, and neither may fail.
        Parallel.Invoke(first.EnsureSchema, second.EnsureSchema);
        Parallel.For(0, 2, i =>
        {
            var store = i == 0 ? first : second;
            // Both writers produce the ids m0-0 to m9-19, 10 batches of 20, so they compete for
            // the same 200 rows. Only the user differs, u0 or u1.
            for (var b = 0; b < 10; b++)
                store.Write([.. Enumerable.Range(0, 20).Select(n => Progress($"m{b}-{n}", $"u{i}", Day1, 0, "1"))]);
        });
        // both wrote the same ids: each stored once
        Assert.Equal(200, first.Count("progression"));
        Assert.Equal(200, second.ReadReport().Funnel.Single().Starts);
    }

    [Fact]
    public void The_funnel_chart_is_a_png()
    {
        var folder = Directory.CreateTempSubdirectory("rallix-chart-").FullName;
        try
        {
            var report = new Report([], [new("1", 10, 7, 3), new("2", 7, 4, 3), new("3", 4, 1, 3)], []);
            var path = Path.Combine(folder, "funnel.png");
            ReportPrinter.Chart(report, path);
            var bytes = File.ReadAllBytes(path);
            // These four bytes open the PNG file signature.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            Assert.True(bytes.Length > 5000, "a drawn chart, not an empty picture");

            var text = ReportPrinter.Text(report);
            Assert.Contains("Level funnel", text);
            // The row for level 1 is indented by two spaces and shows starts, completions and
            // fails in that order.
            Assert.Matches(@"\n  1\s+10\s+7\s+3", text);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [PostgresFact]
    public void PostgreSQL_is_reachable_when_tests_need_it()
    {
        using var db = new TestDatabase("postgres");
        using var store = db.Open();
        store.EnsureSchema();
        Assert.Equal(0, store.Count("sessions"));
    }
}
