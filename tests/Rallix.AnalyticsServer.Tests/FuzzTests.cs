/*
 * Floods a server with random datagrams and malformed messages, then checks that it still serves
 * and that its database holds only well-formed rows. The test first sends raw UDP, then opens a
 * real session and mixes good messages with five kinds of bad ones, noting the ids of the good. A
 * fresh client then proves the server is alive. After the server is disposed, the captured log and
 * the tables are checked. Pump drives the client while waiting, and Column queries the SQLite file
 * without going through the store.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using VuziRoru.Analytics;
using VuziRoru.Net;
using VuziRoru.Transport;

namespace Rallix.AnalyticsServer.Tests;

public class FuzzTests
{
    /// <summary>
    /// The level name "L" marks messages built from this text unchanged. Good messages replace it
    /// with their loop index, so the query at the end can leave the "L" rows out.
    /// </summary>
    const string Json = """{"Type":0,"LevelName":"L","Score":0.0,"User":{"GameId":"g","UserId":"fuzz-user"},"SessionTime":1.0}""";

    [Fact]
    public void Random_datagrams_and_malformed_messages_leave_the_server_up_and_its_database_clean()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var db = new TestDatabase("sqlite");
        // A fixed seed repeats the same sizes, bytes and bit flips on each run; only the message
        // ids differ.
        var random = new Random(2417);
        var server = new ServerRun(db.Open(), bind: IPAddress.Loopback);
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);

        // 100 000 datagrams of random bytes and sizes, a tenth of them dressed as connection requests or data
        using (var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            var buffer = new byte[1400];
            for (var i = 0; i < 100_000; i++)
            {
                var length = random.Next(0, buffer.Length);
                random.NextBytes(buffer.AsSpan(0, length));
                // The first byte becomes 0 to 3, as the upper bound of Next is exclusive. The rest
                // stays random.
                if (i % 10 == 0 && length > 3) buffer[0] = (byte)random.Next(0, 4);
                raw.SendTo(buffer.AsSpan(0, length), target);
                // A short pause every 2000 datagrams gives the receiver time to catch up.
                if (i % 2000 == 0) Thread.Sleep(1);
            }
        }

        // then malformed messages over a real session, with good ones between them
        var client = new NetworkClient(IPAddress.Loopback, server.Port, 20000, new LoggerStub());
        var pool = new ByteBufferPool();
        Pump(client, () => client.SessionEstablished, "the session");
        var good = new List<Guid>();
        var packer = new BitPacker();
        for (var i = 0; i < 3000; i++)
        {
            byte[] payload;
            // The six kinds take turns, so 3000 rounds send 500 good messages, each followed by
            // bad ones on the same session.
            switch (i % 6)
            {
                case 0:
                    payload = new byte[AnalyticsWire.MessageSize];
                    var id = Guid.NewGuid();
                    // The quotes are part of the search text, so only the value "L" is replaced
                    // and the key "LevelName" is left alone.
                    AnalyticsWire.Pack(packer, payload, AnalyticsMessageType.Progression, "g", Json.Replace("\"L\"", $"\"{i}\""), id);
                    good.Add(id);
                    break;
                case 1:
                    payload = new byte[random.Next(1, 3000)];
                    random.NextBytes(payload);
                    break;
                case 2:
                    payload = new byte[AnalyticsWire.MessageSize];
                    AnalyticsWire.Pack(packer, payload, AnalyticsMessageType.Progression, "g", Json, Guid.NewGuid());
                    // Flips hit only the leading bytes, not the whole buffer. Two may hit the same
                    // bit and cancel out, or change just a letter of the level, so such a message
                    // can still be valid and be stored.
                    for (var flips = 0; flips < 4; flips++) payload[random.Next(0, 12 + 1 + Json.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 3:
                    payload = new byte[AnalyticsWire.MessageSize];
                    // The character stays below the surrogate range, so the string is valid text,
                    // and the JSON after it breaks off inside an array.
                    var junk = new string((char)random.Next(1, 0xD7FF), random.Next(0, 150)) + "{\"User\":[";
                    AnalyticsWire.Pack(packer, payload, (AnalyticsMessageType)random.Next(-2, 6), new string('x', random.Next(0, 300)), junk, Guid.NewGuid());
                    break;
                case 4:
                    payload = Encoding.UTF8.GetBytes(new string('z', random.Next(0, 40)));
                    break;
                default:
                    payload = new byte[AnalyticsWire.MessageSize];
                    AnalyticsWire.Pack(packer, payload, AnalyticsMessageType.CustomEvent, "g",
                        """{"EventName":"e","Dictionary":{"k":"\u0000"},"User":{"UserId":"fuzz-user"},"SessionTime":1}""", Guid.NewGuid());
                    break;
            }
            // Kind 4 can draw a length of 0, which leaves nothing to send.
            if (payload.Length == 0) continue;
            client.Connection.SendMessage(new NetworkMessage(payload, new NoPool()), reliable: true);
            if (i % 20 == 0) client.Update();
        }
        // At least, not exactly: flipped messages that still decode are stored as well and raise
        // the count.
        Pump(client, () => server.Host.Writer.Stored >= good.Count, "the good messages stored");
        client.Dispose();

        // still serving: a fresh client's event is stored
        using (var game = new GameClient(server.Port))
        {
            game.Analytics.SendProgressEvent(ProgressEventName.Complete, "after-fuzz", 10);
            game.Drain();
        }
        var rejected = server.Host.Rejections.Total;
        server.Dispose();

        // About 2500 bad messages are sent. The bound is lower because some of them may still
        // decode.
        Assert.True(rejected > 1000, $"malformed messages reached the decoder and were refused ({rejected})");
        var lines = log.Messages(LogLevel.Warning).Where(l => l.StartsWith("Rejected ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        // The reason is the text after the first ": " of a line. There must be as many different
        // reasons in the log as the server counted, so none goes unlogged.
        Assert.Equal(server.Host.Rejections.Counts.Count, lines.Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]).Distinct().Count());

        using var store = db.Open();
        var ids = Column(db.Address, "SELECT message_id FROM progression WHERE user_id = 'fuzz-user' AND level_name <> 'L'").ToHashSet();
        // Subset requires the second set to lie within the first: each good id must be stored,
        // while surviving flipped messages may add others.
        Assert.Subset(ids, good.Select(g => g.ToString("D")).ToHashSet());
        Assert.Equal(1, store.ReadReport().Funnel.Single(r => r.Level == "after-fuzz").Completions);
        Assert.Empty(Column(db.Address, "SELECT message_id FROM progression WHERE type NOT IN (0, 1, 2) OR length(level_name) > 256 OR instr(level_name, char(0)) > 0"));
        Assert.Equal(0, store.Count("custom_event_parameters"));
    }

    /// <summary>
    /// Calls Update until the condition holds, as the client makes progress only when driven.
    /// Replies are disposed unread, and 30 seconds without success fail the test.
    /// </summary>
    static void Pump(NetworkClient client, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > 30000) Assert.Fail($"{what} not within 30 s");
            client.Update();
            while (client.Connection.GetMessage(out var reply)) reply.Dispose();
            Thread.Sleep(2);
        }
    }

    static List<string> Column(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read()) values.Add(reader.GetString(0));
        return values;
    }

    /// <summary>
    /// Hands out a new array each time and drops returned ones, so a sent payload is never reused
    /// for another message.
    /// </summary>
    sealed class NoPool : BufferPoolBase
    {
        public override byte[] Get(int minLen) => new byte[minLen];
        public override void Put(byte[] buf) { }
    }
}
