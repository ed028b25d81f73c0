/*
 * Checks how MessageDecoder.Decode turns one packed analytics payload into a record, or refuses it
 * with a reason. Wire builds most payloads through AnalyticsWire.Pack, and the tests then read the
 * three results of Decode: the returned record, the message id and the rejection text. A null
 * record with a null reason is a legal outcome too, so a refusal is proved only by looking at
 * both. The hostile cases pin the exact reason strings, so rewording one in the decoder breaks a
 * test here.
 */
using System.Text;
using VuziRoru.Analytics;
using VuziRoru.Transport;

namespace Rallix.AnalyticsServer.Tests;

public class MessageDecoderTests
{
    /// <summary>
    /// A complete JSON object, spliced unquoted into the messages below as the value of their User
    /// member.
    /// </summary>
    const string UserJson = """{"GameId":"com.rallix.game","GameVersion":"1.0","UserId":"u-1","Platform":"Linux","Os":"Debian","Language":"English","Country":"DE"}""";
    static readonly Guid Id = Guid.Parse("11111111-2222-3333-4444-555555555555");

    /// <summary>
    /// Takes the type as an int so that values outside the enum, such as 9 or -1, can be packed as
    /// well. The buffer has the full MessageSize however short the texts are, and a null id falls
    /// back to the shared Id.
    /// </summary>
    static byte[] Wire(int type, string json, string gameId = "com.rallix.game", Guid? id = null)
    {
        var buffer = new byte[AnalyticsWire.MessageSize];
        AnalyticsWire.Pack(new BitPacker(), buffer, (AnalyticsMessageType)type, gameId, json, id ?? Id);
        return buffer;
    }

    [Fact]
    public void The_four_message_kinds_become_records()
    {
        // With two dollar signs only double braces are holes, so the single braces stay literal
        // JSON. The 1000 is the receive time, and the null says that no user is known for the
        // connection yet.
        var session = MessageDecoder.Decode(Wire(1, $$"""{"User":{{UserJson}},"SessionTime":0.5}"""), 1000, null, out var id, out var rejected);
        Assert.Null(rejected);
        Assert.Equal(Id, id);
        Assert.Equal((RecordKind.Session, "u-1", "com.rallix.game", "DE", 0.5), (session!.Kind, session.UserId, session.GameId, session.Country, session.SessionTime));
        Assert.Equal(Id.ToString("D"), session.MessageId);

        var progress = MessageDecoder.Decode(Wire(2, $$"""{"Type":1,"LevelName":"4","Score":85.0,"User":{{UserJson}},"SessionTime":12.25}"""), 1000, null, out _, out _);
        Assert.Equal((RecordKind.Progression, 1, "4", 85.0), (progress!.Kind, progress.ProgressType, progress.LevelName, progress.Score));

        var custom = MessageDecoder.Decode(Wire(3, $$"""{"EventName":"DailyReward","Dictionary":{"afterTimeInHours":"3","reward":"50"},"User":{{UserJson}},"SessionTime":1}"""), 1000, null, out _, out _);
        Assert.Equal("DailyReward", custom!.EventName);
        // The comparison is by position, so the parameters must keep the order they have in the
        // JSON.
        Assert.Equal([new("afterTimeInHours", "3"), new("reward", "50")], custom.Parameters);

        // A ping has an empty JSON body, so its user can only come from the third argument and its
        // time from the second.
        var ping = MessageDecoder.Decode(Wire(0, "{}"), 2000, "u-1", out _, out _);
        Assert.Equal((RecordKind.Ping, "u-1", 2000L), (ping!.Kind, ping.UserId, ping.ReceivedMs));
        // before any event the connection has no user: acknowledged, not stored, not refused
        Assert.Null(MessageDecoder.Decode(Wire(0, "{}"), 2000, null, out id, out rejected));
        Assert.Equal((Id, (string?)null), (id, rejected));
    }

    [Fact]
    public void A_message_without_an_id_gets_one_of_its_own()
    {
        var payload = new byte[AnalyticsWire.MessageSize];
        var json = $$"""{"User":{{UserJson}},"SessionTime":0}""";
        // fill the message to the brim: no room is left for the id trailer
        var gameId = new string('g', AnalyticsWire.MaxTextBytes - Encoding.UTF8.GetByteCount(json));
        // The game id is all one-byte characters, so its bytes and those of the JSON add up to
        // exactly MaxTextBytes.
        AnalyticsWire.Pack(new BitPacker(), payload, AnalyticsMessageType.StartSession, gameId, json, Id);
        var record = MessageDecoder.Decode(payload, 0, null, out var id, out var rejected);
        // The long filler id is itself refused, so this half can only show that no message id is
        // reported. A record without an id needs the short game id below.
        Assert.Equal("bad game id", rejected);
        Assert.Null(id);
        Assert.Null(record);

        var shortGame = Wire(1, json, "g");
        // Wipes the id trailer after packing: the offset skips the 12 bytes ahead of the texts,
        // one byte for the game id "g" and the JSON's own UTF-8 length.
        Array.Clear(shortGame, 12 + 1 + Encoding.UTF8.GetByteCount(json), AnalyticsWire.IdTrailerSize);
        var fresh = MessageDecoder.Decode(shortGame, 0, null, out id, out _);
        Assert.Null(id);
        // No id came over the wire, yet the record must carry a MessageId that parses as a Guid.
        Assert.True(Guid.TryParse(fresh!.MessageId, out _));
    }

    /// <summary>
    /// Pairs of payload and expected reason. Some cases also fix which check speaks first: an empty
    /// game id with "{}" lacks a user too, but is reported as a bad game id. Forty nested arrays
    /// are balanced, yet count as malformed JSON and not as a non-object, so nesting that deep must
    /// fail in parsing. 1e400 lies beyond the range of a double and must not get through as a
    /// session time.
    /// </summary>
    public static TheoryData<byte[], string> Hostile => new()
    {
        { new byte[5], "short message" },
        { new byte[AnalyticsWire.MessageSize + 1], "oversized message" },
        { [0, 0, 0, 1, 0x7F, 0, 0, 0, 0, 0, 0, 0], "game id length outside the message" },
        { Wire(1, "{}", ""), "bad game id" },
        { Wire(1, "{}", "a\0b"), "bad game id" },
        { Wire(9, "{}"), "unknown message type" },
        { Wire(-1, "{}"), "unknown message type" },
        { Wire(1, "{\"User\":"), "malformed JSON" },
        { Wire(1, "[1,2]"), "JSON is not an object" },
        { Wire(1, new string('[', 40) + new string(']', 40)), "malformed JSON" },
        { Wire(1, "{\"SessionTime\":1}"), "missing user" },
        { Wire(1, "{\"User\":{\"UserId\":\"\"},\"SessionTime\":1}"), "bad user id" },
        { Wire(1, "{\"User\":{\"UserId\":5},\"SessionTime\":1}"), "wrong JSON member type" },
        { Wire(1, "{\"User\":{\"UserId\":\"\\ud800\"},\"SessionTime\":1}"), "wrong JSON member type" },
        { Wire(1, "{\"User\":{\"UserId\":\"u\",\"Os\":\"\\u0000\"},\"SessionTime\":1}"), "bad user field" },
        { Wire(1, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":\"x\"}"), "bad session time" },
        { Wire(1, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":1e400}"), "bad session time" },
        { Wire(2, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":1,\"Type\":7,\"LevelName\":\"1\",\"Score\":0}"), "bad progression type" },
        { Wire(2, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":1,\"Type\":1,\"Score\":0}"), "bad progression field" },
        { Wire(3, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":1}"), "bad event name" },
        { Wire(3, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":1,\"EventName\":\"" + new string('e', 300) + "\"}"), "bad event name" },
        { Wire(3, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":1,\"EventName\":\"e\",\"Dictionary\":{\"a\":1}}"), "bad event parameters" },
        { Wire(3, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":1,\"EventName\":\"e\",\"Dictionary\":{\"a\":\"1\",\"a\":\"2\"}}"), "bad event parameters" },
        { Wire(3, "{\"User\":{\"UserId\":\"u\"},\"SessionTime\":1,\"EventName\":\"e\",\"Dictionary\":[]}"), "bad event parameters" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_messages_are_refused_by_kind(byte[] payload, string kind)
    {
        // The null record alone would prove little, since a ping before any event gives one
        // without a refusal.
        Assert.Null(MessageDecoder.Decode(payload, 0, null, out _, out var rejected));
        Assert.Equal(kind, rejected);
    }

    /// <summary>
    /// A complete surrogate pair is accepted, while half of one is refused at the start, in the
    /// middle or at the end of the text, as is a NUL. "toolongtext" has 11 characters against a
    /// limit of 5.
    /// </summary>
    [Fact]
    public void Clean_text_is_bounded_and_storable()
    {
        // lone surrogates do not survive a theory's serialised arguments, so the cases stand here
        (string Text, int Max, bool Clean)[] cases =
        [
            ("plain", 10, true), ("emoji \ud83d\ude00 ok", 20, true), ("toolongtext", 5, false),
            ("nul\0", 10, false), ("\ud800lone", 10, false), ("lone\udc00", 10, false), ("end\ud83d", 10, false),
        ];
        // The message names the text, because one loop runs all the cases and a bare failure would
        // not tell which one broke.
        foreach (var (text, max, clean) in cases) Assert.True(clean == MessageDecoder.IsCleanText(text, max), $"'{text}' clean: {clean}");
    }
}
