using System.Net;
using System.Net.Sockets;

namespace VuziRoru.Transport;

public sealed partial class SmartSock
{
    /// <summary>
    /// Sends <paramref name="length"/> bytes from <paramref name="offset"/> as one message, fragmented when it does not fit
    /// one datagram. The bytes are copied; the caller keeps its buffer. To a peer that is not connected nothing is sent.
    /// A socket error stops the message and drops the peer.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The range is outside the buffer, or the message needs more than 65 535 fragments.</exception>
    public void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool reliable)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        ArgumentNullException.ThrowIfNull(buffer);
        if (offset < 0 || length < 0 || offset > buffer.Length - length)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"{offset}+{length} is outside a buffer of {buffer.Length} bytes");
        RefuseTooManyFragments(length, 0);

        // No state is made here: one with no session id would stand in the way of the peer's own handshake.
        if (!_seqStates.TryGetValue(endPoint, out var state) || state.DisconnectRequestSent || state.SessionId == 0) return;
        try
        {
            if (length <= MaxPayload - state.AckLoad)
            {
                var datagram = Wrap(state, buffer, offset, length, reliable, 0, 0, 0, fragment: false);
                SubSock.Send(endPoint, datagram.Array!, datagram.Offset, datagram.Count, !reliable);
                return;
            }

            var fragCount = RefuseTooManyFragments(length, state.FullAckLoad);
            if (fragCount <= 0) return;
            var fragId = state.NextFragId();
            var sent = 0;
            for (var fragNum = 0; fragNum < fragCount; fragNum++)
            {
                var len = Math.Min(MaxPayload - state.AckLoad, length - sent);
                var datagram = Wrap(state, buffer, offset + sent, len, reliable, fragId, (ushort)fragNum, (ushort)fragCount, fragment: true);
                SubSock.Send(endPoint, datagram.Array!, datagram.Offset, datagram.Count, !reliable);
                sent += len;
            }
        }
        catch (SocketException)
        {
            Close(endPoint, state);
        }
    }

    /// <summary>Fragments the message needs with <paramref name="ackLoad"/> acknowledgement bytes queued; refuses more than 65 535.</summary>
    int RefuseTooManyFragments(int length, int ackLoad)
    {
        var fragCount = ((long)length + ackLoad + MaxPayload - 1) / MaxPayload;
        if (fragCount > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(length), length,
                $"A message of {length} bytes needs {fragCount} fragments of at most {MaxPayload} bytes; at most {ushort.MaxValue} fit a fragment count");
        return (int)fragCount;
    }

    ArraySegment<byte> Wrap(SequenceState state, byte[] buffer, int offset, int length, bool reliable,
        ushort fragId, ushort fragNum, ushort fragCount, bool fragment)
    {
        var seqNum = state.NextSeqNum();
        var header = _headersPool.Get();
        header.SetSessionId(state.SessionId);
        if (reliable) header.SetNeedAck();
        header.SetSeqNum(seqNum);
        if (fragment) header.SetFrag(fragId, fragNum, fragCount);
        state.AddAcks(header);
        var datagram = AttachHeader(buffer, offset, length, header);
        if (reliable) AddNotAcked(state, seqNum, datagram);
        _headersPool.Put(header);
        return datagram;
    }

    ArraySegment<byte> AttachHeader(byte[] buffer, int offset, int length, PacketHeader header)
    {
        var headerLength = header.HeaderLength;
        header.Length = (ushort)(length + headerLength);
        var datagram = _buffersPool.Get(length + headerLength);
        header.WriteTo(datagram, 0);
        Buffer.BlockCopy(buffer, offset, datagram, headerLength, length);
        return new ArraySegment<byte>(datagram, 0, length + headerLength);
    }

    void AddNotAcked(SequenceState seqState, ushort seqNum, ArraySegment<byte> datagram) =>
        seqState.AddNotAcked(new NotAckedPacket(datagram.Offset, datagram.Count, datagram.Array!, Clock(), seqNum));
}
