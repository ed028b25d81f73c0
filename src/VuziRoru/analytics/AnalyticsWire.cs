using System.Buffers.Binary;
using System.Text;
using VuziRoru.Transport;

namespace VuziRoru.Analytics;

/// <summary>
/// The analytics wire message: a 1024-byte payload holding, big-endian, the message type (signed 32 bits), the game
/// id and the JSON text, each string as a 32-bit UTF-8 byte count and the bytes. The filler after them carries a
/// trailer, a marker and the message's 16-byte id, that a server uses to acknowledge and de-duplicate; a server
/// that does not know it ignores the filler. The server acknowledges a stored message with a reply of the
/// acknowledgement marker and the same id.
/// </summary>
public static class AnalyticsWire
{
    /// <summary>Bytes of every payload.</summary>
    public const int MessageSize = 1024;
    /// <summary>Game id and JSON bytes together fit this many bytes.</summary>
    public const int MaxTextBytes = MessageSize - 12;
    public const int DefaultPort = 2417;
    /// <summary>"KMID": a message id follows.</summary>
    public const uint IdMarker = 0x4B4D4944;
    /// <summary>"KACK": the reply acknowledging one message id.</summary>
    public const uint AckMarker = 0x4B41434B;
    public const int IdTrailerSize = 4 + 16;
    public const int AckSize = 4 + 16;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Packs one message into the whole of <paramref name="buffer"/> (at least <see cref="MessageSize"/> bytes) and zero-fills the rest.</summary>
    /// <exception cref="InvalidOperationException">The game id and the JSON text do not fit.</exception>
    public static void Pack(BitPacker packer, byte[] buffer, AnalyticsMessageType type, string gameId, string json, Guid id)
    {
        ArgumentNullException.ThrowIfNull(packer);
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length < MessageSize)
            throw new ArgumentOutOfRangeException(nameof(buffer), buffer.Length, $"A wire message needs {MessageSize} bytes");
        packer.Reset(buffer, 0, MessageSize);
        packer.PackSInt32((int)type, 32);
        packer.PackString(gameId);
        packer.PackString(json);
        var used = 12 + Encoding.UTF8.GetByteCount(gameId) + Encoding.UTF8.GetByteCount(json);
        Array.Clear(buffer, used, MessageSize - used);
        if (used + IdTrailerSize <= MessageSize)
        {
            BinaryPrimitives.WriteUInt32BigEndian(buffer.AsSpan(used), IdMarker);
            id.TryWriteBytes(buffer.AsSpan(used + 4, 16), bigEndian: true, out _);
        }
    }

    /// <summary>Reads a wire message; null with the reason when the bytes do not make one.</summary>
    public static WireMessage? Unpack(ReadOnlySpan<byte> payload, out string? problem)
    {
        problem = null;
        if (payload.Length < 12)
        {
            problem = "short message";
            return null;
        }
        var type = BinaryPrimitives.ReadInt32BigEndian(payload);
        var gameIdLength = BinaryPrimitives.ReadUInt32BigEndian(payload[4..]);
        if (gameIdLength > payload.Length - 12)
        {
            problem = "game id length outside the message";
            return null;
        }
        var g = (int)gameIdLength;
        var jsonLength = BinaryPrimitives.ReadUInt32BigEndian(payload[(8 + g)..]);
        if (jsonLength > payload.Length - 12 - g)
        {
            problem = "JSON length outside the message";
            return null;
        }
        var j = (int)jsonLength;
        string gameId, json;
        try
        {
            gameId = StrictUtf8.GetString(payload.Slice(8, g));
            json = StrictUtf8.GetString(payload.Slice(12 + g, j));
        }
        catch (DecoderFallbackException)
        {
            problem = "invalid UTF-8";
            return null;
        }
        Guid? id = null;
        var end = 12 + g + j;
        if (payload.Length - end >= IdTrailerSize && BinaryPrimitives.ReadUInt32BigEndian(payload[end..]) == IdMarker)
            id = new Guid(payload.Slice(end + 4, 16), bigEndian: true);
        return new WireMessage(type, gameId, json, id);
    }

    public static void WriteAck(Span<byte> destination, Guid id)
    {
        BinaryPrimitives.WriteUInt32BigEndian(destination, AckMarker);
        id.TryWriteBytes(destination.Slice(4, 16), bigEndian: true, out _);
    }

    public static bool TryReadAck(ReadOnlySpan<byte> payload, out Guid id)
    {
        id = Guid.Empty;
        if (payload.Length != AckSize || BinaryPrimitives.ReadUInt32BigEndian(payload) != AckMarker) return false;
        id = new Guid(payload.Slice(4, 16), bigEndian: true);
        return true;
    }
}
