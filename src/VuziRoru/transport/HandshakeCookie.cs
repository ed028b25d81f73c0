using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;

namespace VuziRoru.Transport;

/// <summary>
/// Session ids offered in connection responses, derived from the requester's address with a secret key instead of
/// stored: a listening socket keeps nothing for a request until the requester answers from its address with the id
/// it was offered, so a flood of spoofed requests costs no memory.
/// </summary>
/// <remarks>
/// The id also depends on a time epoch (one offered id stays valid for one to two epochs) and on the id the end point
/// had before (its current or just ended session), so a restarted peer is always offered a different id.
/// </remarks>
internal sealed class HandshakeCookie
{
    readonly byte[] _key = RandomNumberGenerator.GetBytes(32);

    /// <summary>The id offered now to <paramref name="endPoint"/>, whose previous session id was <paramref name="prior"/> (0 for none).</summary>
    public ushort Offer(IPEndPoint endPoint, int now, ushort prior) => Make(endPoint, Epoch(now), prior);

    /// <summary>Whether <paramref name="sessionId"/> is an id offered to <paramref name="endPoint"/> in this epoch or the one before.</summary>
    public bool Matches(IPEndPoint endPoint, ushort sessionId, int now, ushort prior)
    {
        var epoch = Epoch(now);
        return sessionId != 0 && (Make(endPoint, epoch, prior) == sessionId || Make(endPoint, epoch - 1, prior) == sessionId);
    }

    static uint Epoch(int now) => unchecked((uint)now) / TransportLimits.HandshakeEpoch;

    ushort Make(IPEndPoint endPoint, uint epoch, ushort prior)
    {
        Span<byte> input = stackalloc byte[24];
        input.Clear();
        endPoint.Address.TryWriteBytes(input[..16], out _);
        BinaryPrimitives.WriteUInt16LittleEndian(input[16..], (ushort)endPoint.Port);
        BinaryPrimitives.WriteUInt32LittleEndian(input[18..], epoch);
        BinaryPrimitives.WriteUInt16LittleEndian(input[22..], prior);
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(_key, input, mac);
        for (var i = 0; i < mac.Length; i += 2)
        {
            var id = BinaryPrimitives.ReadUInt16LittleEndian(mac[i..]);
            if (id != 0 && id != prior) return id;
        }
        return prior == 1 ? (ushort)2 : (ushort)1;
    }
}
