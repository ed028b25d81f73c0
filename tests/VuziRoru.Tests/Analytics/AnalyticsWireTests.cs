/*
 * Pins the text and byte formats that analytics messages take on the wire. AnalyticsJson turns an
 * event into JSON, AnalyticsWire.Pack puts type, game id, JSON and message id into a buffer of
 * fixed size, and Unpack reads them back or names the problem. The acknowledgement format and the
 * parsing of server addresses are covered too. No network connection is opened; the tests work on
 * strings and byte arrays.
 */
using System.Text;
using System.Text.Json;
using VuziRoru.Analytics;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Analytics;

public class AnalyticsWireTests
{
    static readonly User Player = new("com.example.game", "1.2.0", "0b8f6a3e-7c1d-4f2a-9e5b-1a2b3c4d5e6f", "Linux", "Debian", "English", "US");

    [Fact]
    public void Progression_json_carries_the_type_level_score_user_and_time()
    {
        var json = AnalyticsJson.Serialize(new Progression(Player, 12.5f, ProgressEventName.Complete, "4", 85));

        // No value in this event holds a blank, so one could only come from formatting between the
        // tokens.
        Assert.DoesNotContain(' ', json.Replace("Debian", ""));
        Assert.Contains("\"Score\":85.0", json);
        Assert.Contains("\"SessionTime\":12.5", json);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // Sorting by the expected order leaves the order of the top-level properties open. An
        // unknown name gets index -1, sorts first and fails the comparison. The User properties
        // below are compared in the order written.
        Assert.Equal(["User", "SessionTime", "Type", "LevelName", "Score"], root.EnumerateObject().Select(p => p.Name).OrderBy(Order).ToArray());
        Assert.Equal(1, root.GetProperty("Type").GetInt32());
        Assert.Equal("4", root.GetProperty("LevelName").GetString());
        Assert.Equal(["GameId", "GameVersion", "UserId", "Platform", "Os", "Language", "Country"],
            root.GetProperty("User").EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("US", root.GetProperty("User").GetProperty("Country").GetString());

        static int Order(string name) => Array.IndexOf(["User", "SessionTime", "Type", "LevelName", "Score"], name);
    }

    /// <summary>
    /// Whole numbers gain a ".0", while a value in exponent form stays as it is, since 1E+20 is
    /// already valid JSON. Each text must also parse back to the same float.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(85f, "85.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-3.25f, "-3.25")]
    [InlineData(1e20f, "1E+20")]
    public void Floats_are_written_so_they_read_back_with_a_point(float value, string text)
    {
        var json = AnalyticsJson.Serialize(new Progression(Player, 0, ProgressEventName.Start, "1", value));
        Assert.Contains($"\"Score\":{text}", json);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(value, doc.RootElement.GetProperty("Score").GetSingle());
    }

    [Fact]
    public void Strings_escape_quotes_backslashes_and_control_characters_only()
    {
        // The quote, the backslash and the line break are escaped, while é and ü pass through as
        // they are.
        var json = AnalyticsJson.Serialize(new CustomEvent(Player, 0, "a\"b\\c\nd é", new Dictionary<string, string> { ["k"] = "ü" }));
        Assert.Contains("\"EventName\":\"a\\\"b\\\\c\\nd é\"", json);
        Assert.Contains("\"Dictionary\":{\"k\":\"ü\"}", json);
    }

    [Fact]
    public void A_ping_is_type_0_the_game_id_and_the_two_byte_json_then_the_id_in_the_filler()
    {
        var buffer = new byte[AnalyticsWire.MessageSize];
        // Filling the buffer with a non-zero byte first proves that Pack itself writes the zeros
        // after the trailer.
        Array.Fill(buffer, (byte)0xEE);
        var id = Guid.NewGuid();
        var json = AnalyticsJson.Serialize(new Ping());
        Assert.Equal("{}", json);
        AnalyticsWire.Pack(new BitPacker(), buffer, AnalyticsMessageType.Ping, "g.id", json, id);

        // Numbers are four bytes with the highest first: type 0, length 4, the game id, length 2,
        // then the two braces, 18 bytes in all.
        byte[] expected = [0, 0, 0, 0, 0, 0, 0, 4, .. "g.id"u8, 0, 0, 0, 2, 0x7B, 0x7D];
        Assert.Equal(expected, buffer[..expected.Length]);
        // The id trailer follows the JSON directly and opens with the marker KMID.
        Assert.Equal("KMID"u8.ToArray(), buffer[expected.Length..(expected.Length + 4)]);
        Assert.All(buffer[(expected.Length + AnalyticsWire.IdTrailerSize)..], b => Assert.Equal(0, b));

        var back = AnalyticsWire.Unpack(buffer, out var problem);
        Assert.Null(problem);
        Assert.Equal(new WireMessage(0, "g.id", "{}", id), back);
    }

    [Fact]
    public void A_message_that_does_not_fit_1024_bytes_is_refused_by_the_packer()
    {
        var buffer = new byte[AnalyticsWire.MessageSize];
        // The limit covers game id and JSON together: 3 + (MaxTextBytes - 3) fits exactly, and the
        // four-letter id below goes one byte over.
        var json = new string('x', AnalyticsWire.MaxTextBytes - 3);
        AnalyticsWire.Pack(new BitPacker(), buffer, AnalyticsMessageType.CustomEvent, "abc", json, Guid.NewGuid());
        Assert.Throws<InvalidOperationException>(() =>
            AnalyticsWire.Pack(new BitPacker(), buffer, AnalyticsMessageType.CustomEvent, "abcd", json, Guid.NewGuid()));
        // a full message has no room for the id; it still reads back, without one
        AnalyticsWire.Pack(new BitPacker(), buffer, AnalyticsMessageType.CustomEvent, "abc", json, Guid.NewGuid());
        Assert.Null(AnalyticsWire.Unpack(buffer, out _)!.Value.Id);
    }

    /// <summary>
    /// The header alone takes three four-byte numbers, so 11 bytes are one too few. The next two
    /// rows declare lengths that run past the end of the payload. In the last, 0xC3 opens a
    /// two-byte UTF-8 character, but the game id is only one byte long.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { new byte[11], "short message" },
        { [0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0], "game id length outside the message" },
        { [0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 1], "JSON length outside the message" },
        { [0, 0, 0, 1, 0, 0, 0, 1, 0xC3, 0, 0, 0, 0], "invalid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Unpack_names_what_is_wrong(byte[] payload, string reason)
    {
        Assert.Null(AnalyticsWire.Unpack(payload, out var problem));
        Assert.Equal(reason, problem);
    }

    [Fact]
    public void An_acknowledgement_reads_back_only_in_its_exact_form()
    {
        var id = Guid.NewGuid();
        var ack = new byte[AnalyticsWire.AckSize];
        AnalyticsWire.WriteAck(ack, id);
        Assert.True(AnalyticsWire.TryReadAck(ack, out var back));
        Assert.Equal(id, back);
        // Dropping the first byte breaks both the length and the marker.
        Assert.False(AnalyticsWire.TryReadAck(ack.AsSpan(1), out _));
        // Starting with KMID is not enough to pass as an acknowledgement.
        Assert.False(AnalyticsWire.TryReadAck(Encoding.ASCII.GetBytes("KMID0123456789abcdef"), out _));
    }

    /// <summary>
    /// Without a port the default 2417 applies, and a host name is resolved to its IPv4 address.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:2500", "127.0.0.1", 2500)]
    [InlineData("10.1.2.3", "10.1.2.3", 2417)]
    [InlineData("localhost:9", "127.0.0.1", 9)]
    public void Server_addresses_parse(string text, string address, int port)
    {
        // The parser's error doubles as the assertion message, so a failing row shows the reason.
        Assert.True(KindraAnalyticsSettings.TryParse(text, out var settings, out var error), error);
        Assert.Equal((address, port), (settings!.Address.ToString(), settings.Port));
    }

    /// <summary>
    /// Ports must be numbers from 1 to 65535, which rules out 0, 70000 and x. The last row relies
    /// on the reserved .invalid domain, which does not resolve.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:70000")]
    [InlineData("127.0.0.1:x")]
    [InlineData("::1")]
    [InlineData("no-such-host.invalid:2417")]
    public void Bad_server_addresses_are_refused_with_a_reason(string text)
    {
        Assert.False(KindraAnalyticsSettings.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
