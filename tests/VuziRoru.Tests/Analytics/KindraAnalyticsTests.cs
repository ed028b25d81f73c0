/*
 * Tests KindraAnalytics end to end against an AckingServer on the loopback address. The test
 * thread sends events and runs scene frames, while a worker inside the analytics object sends the
 * queue and the server's thread acknowledges it. Results therefore arrive at no fixed moment, and
 * FramesUntil polls for them with a time limit. Each test ends the worker with OnApplicationExit
 * and then WaitForExit, before the scene is disposed. QueuedCount, InFlightCount and DroppedCount
 * show where messages are.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Services;
using VuziRoru.Analytics;

namespace VuziRoru.Tests.Analytics;

public class KindraAnalyticsTests
{
    /// <summary>
    /// The culture is fixed so that the language and country sent do not depend on the machine.
    /// </summary>
    static readonly ApplicationInfo App = new("com.example.rallix", "1.4.0", culture: new System.Globalization.CultureInfo("en-US"));

    /// <summary>
    /// Short times keep the tests quick: a dead server is noticed after 1.5 s and a ping is due
    /// every half second.
    /// </summary>
    static KindraAnalyticsSettings Settings(int port) => new(IPAddress.Loopback, port)
    {
        ConnectionTimeoutMs = 1500,
        PingIntervalSeconds = 0.5f,
        WorkerPeriodMs = 20,
    };

    /// <summary>Runs frames of the scene until <paramref name="done"/> holds.</summary>
    static void FramesUntil(SceneFixture world, Func<bool> done, int timeoutMs, string what)
    {
        var watch = Stopwatch.StartNew();
        // The condition is checked before the time limit, so one that already holds passes without
        // running a frame. The limit is real time, not game time, because the worker and the
        // server run on their own threads; the short sleep gives them a chance to work.
        while (!done())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) Assert.Fail($"{what} not within {timeoutMs} ms");
            world.Frames();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Events_reach_the_server_as_wire_messages_with_their_json()
    {
        using var world = new SceneFixture();
        using var server = new AckingServer();
        var store = new MemoryPreferenceStore();
        var analytics = new KindraAnalytics(Settings(server.Port), store, App, world.Scene);
        try
        {
            world.Frames(3);
            analytics.SendProgressEvent(ProgressEventName.Complete, "4", 85);
            analytics.SendProgressEvent(ProgressEventName.Start, "4");
            analytics.SendCustomEvent("DailyReward", new Dictionary<string, object> { ["afterTimeInHours"] = 3, ["reward"] = 50 });
            // The custom event is sent last and order is kept, so once it arrives the progress
            // events have arrived too.
            FramesUntil(world, () => server.Distinct(AnalyticsMessageType.CustomEvent).Count == 1 && server.Distinct(AnalyticsMessageType.Ping).Count > 0, 10000, "all events and a ping");
            // Arrival at the server comes before the acknowledgement gets back, so this needs a
            // wait of its own.
            FramesUntil(world, () => analytics.InFlightCount == 0, 5000, "acknowledgements");

            var userId = store.GetString(KindraAnalytics.RandomIdKey, "");
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", userId);
            Assert.All(server.Messages, m => Assert.Equal("com.example.rallix", m.GameId));

            // Distinct drops repeats of the same id, so Single fails only if there is no session
            // start or a second real one.
            var session = Json(server.Distinct(AnalyticsMessageType.StartSession).Single());
            Assert.Equal(userId, session.GetProperty("User").GetProperty("UserId").GetString());
            Assert.Equal("1.4.0", session.GetProperty("User").GetProperty("GameVersion").GetString());

            var progress = server.Distinct(AnalyticsMessageType.Progression);
            Assert.Equal(2, progress.Count);
            Assert.Contains("\"Score\":85.0", progress[0].Json);
            Assert.Equal(1, Json(progress[0]).GetProperty("Type").GetInt32());
            // The second event was sent without a score, which goes out as 0.0.
            Assert.Contains("\"Score\":0.0", progress[1].Json);
            Assert.Equal(0, Json(progress[1]).GetProperty("Type").GetInt32());

            var reward = Json(server.Distinct(AnalyticsMessageType.CustomEvent).Single());
            Assert.Equal("DailyReward", reward.GetProperty("EventName").GetString());
            // Parameter values are turned into strings, so the number 3 arrives as "3".
            Assert.Equal("""{"afterTimeInHours":"3","reward":"50"}""", reward.GetProperty("Dictionary").GetRawText());

            var ping = server.Received.First(r => r.Message.Type == 0).Raw;
            // The game id is 18 bytes long, so the head is 4 + 4 + 18 + 4 + 2 = 32 bytes; the rest
            // of the fixed-size message is filler and the id trailer.
            byte[] head = [0, 0, 0, 0, 0, 0, 0, 18, .. "com.example.rallix"u8, 0, 0, 0, 2, 0x7B, 0x7D];
            Assert.Equal(head, ping[..head.Length]);
            Assert.Equal(AnalyticsWire.MessageSize, ping.Length);
        }
        finally
        {
            // In a finally block so that the worker ends even after a failed assertion, while the
            // server and the scene still exist.
            analytics.OnApplicationExit();
            analytics.WaitForExit(TimeSpan.FromSeconds(5));
        }

        // the same installation keeps its id
        var again = new KindraAnalytics(Settings(server.Port), store, App, world.Scene);
        // Both objects share one store, and the id saved by the first is read by the second.
        Assert.Equal(analytics.User.UserId, again.User.UserId);
        again.OnApplicationExit();
        again.WaitForExit(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Exit_ends_the_worker_within_a_pass_and_disposes_the_connection()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var world = new SceneFixture();
        // The helper's short times are left out on purpose: with the default connection time-out,
        // a worker that waited for it on exit would miss the limits below.
        var settings = new KindraAnalyticsSettings(IPAddress.Loopback, FreePort());
        var analytics = new KindraAnalytics(settings, new MemoryPreferenceStore(), App, world.Scene);
        world.Frames(2);
        // Gives the worker time to be in the middle of a connection attempt when the exit comes.
        Thread.Sleep(250);
        var watch = Stopwatch.StartNew();
        analytics.OnApplicationExit();
        Assert.True(analytics.WaitForExit(TimeSpan.FromSeconds(2)), "the worker ends");
        // a pass and a sleep, not the 20 s connection time-out; generous for a loaded machine
        Assert.InRange(watch.ElapsedMilliseconds, 0, 1500);
        Assert.Contains("Analytics connection has been disposed", log.Messages(LogLevel.Info));
        Assert.Contains($"Analytics address 127.0.0.1", log.Messages(LogLevel.Info));
        Assert.True(analytics.QueuedCount > 0, "with no server the start of the session is still queued, not lost");
    }

    [Fact]
    public void Nothing_queued_is_lost_or_reordered_while_the_server_is_down_or_restarting()
    {
        Log.WriteToStandardError = false;
        using var world = new SceneFixture();
        // The port is chosen up front so that the servers started later appear at the address the
        // client is already trying.
        var port = FreePort();
        var analytics = new KindraAnalytics(Settings(port), new MemoryPreferenceStore(), App, world.Scene);
        try
        {
            // no server yet: everything waits in the queue
            for (var i = 0; i < 3; i++) analytics.SendProgressEvent(ProgressEventName.Start, $"down{i}");
            var watch = Stopwatch.StartNew();
            // 2.5 s is longer than the 1.5 s connection time-out, so at least one attempt fails
            // before a server appears.
            while (watch.ElapsedMilliseconds < 2500)
            {
                world.Frames();
                Thread.Sleep(10);
            }
            // The three events plus the start of the session; with no connection nothing can be in
            // flight.
            Assert.Equal(4, analytics.QueuedCount);
            Assert.Equal(0, analytics.InFlightCount);

            var server = new AckingServer(port);
            FramesUntil(world, () => server.Distinct(AnalyticsMessageType.Progression).Count == 3, 15000, "the queued events");
            Assert.Equal(["down0", "down1", "down2"], server.Distinct(AnalyticsMessageType.Progression).Select(Level));
            Assert.Equal(1, server.Messages[0].Type);

            // restart: the events sent into the dead session come again on the next one
            server.Dispose();
            // Sent straight after the server is gone. The 300 ms below are shorter than the
            // time-out, so the client can still send into the old session before it notices.
            for (var i = 0; i < 3; i++) analytics.SendProgressEvent(ProgressEventName.Complete, $"gap{i}");
            world.Frames(5);
            Thread.Sleep(300);
            using var restarted = new AckingServer(port);
            FramesUntil(world, () => restarted.Distinct(AnalyticsMessageType.Progression).Count == 3, 20000, "the events of the gap");
            // Only the events of the gap may appear: those the first server acknowledged must not
            // be sent again.
            Assert.Equal(["gap0", "gap1", "gap2"], restarted.Distinct(AnalyticsMessageType.Progression).Select(Level));
            FramesUntil(world, () => analytics.InFlightCount == 0 && analytics.QueuedCount == 0, 5000, "acknowledgements");
        }
        finally
        {
            analytics.OnApplicationExit();
            analytics.WaitForExit(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public void A_message_too_big_for_the_wire_is_dropped_with_one_warning_and_the_rest_go_on()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var world = new SceneFixture();
        using var server = new AckingServer();
        var analytics = new KindraAnalytics(Settings(server.Port), new MemoryPreferenceStore(), App, world.Scene);
        try
        {
            // 2000 characters cannot fit a message of 1024 bytes. The call itself does not throw;
            // the message is counted as dropped and logged instead.
            analytics.SendCustomEvent("Huge", new Dictionary<string, object> { ["text"] = new string('x', 2000) });
            analytics.SendProgressEvent(ProgressEventName.Fail, "9", 40);
            // The later event can only arrive if the worker moved past the huge one.
            FramesUntil(world, () => server.Distinct(AnalyticsMessageType.Progression).Count == 1, 10000, "the event after the huge one");
            Assert.Equal(1, analytics.DroppedCount);
            Assert.Empty(server.Distinct(AnalyticsMessageType.CustomEvent));
            // Exactly one warning, so the dropped message is not tried again and again.
            Assert.Single(log.Messages(LogLevel.Warning), w => w.StartsWith("Analytics message CustomEvent dropped", StringComparison.Ordinal));
            // A null value, unlike an oversized text, is refused at once in the caller's thread.
            Assert.Throws<ArgumentException>(() => analytics.SendCustomEvent("Bad", new Dictionary<string, object> { ["x"] = null! }));
        }
        finally
        {
            analytics.OnApplicationExit();
            analytics.WaitForExit(TimeSpan.FromSeconds(5));
        }
    }

    static string? Level(WireMessage m) => JsonDocument.Parse(m.Json).RootElement.GetProperty("LevelName").GetString();

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays valid after this method
    /// returns.
    /// </summary>
    static JsonElement Json(WireMessage m) => JsonDocument.Parse(m.Json).RootElement.Clone();

    /// <summary>
    /// Binding to port 0 makes the system pick a free number. The probe is closed on return, so
    /// nothing listens there until a test starts its own server on it.
    /// </summary>
    static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
