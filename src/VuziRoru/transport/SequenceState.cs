using System.Diagnostics;
using System.Net;

namespace VuziRoru.Transport;

/// <summary>
/// Everything that makes one peer's datagram stream reliable: session id, outgoing counters, datagrams waiting for
/// acknowledgement, acknowledgements to send back, the receive window and messages being reassembled.
/// Pooled; used only on the smart socket's owner thread. Times are tick milliseconds.
/// </summary>
public sealed class SequenceState : IPoolable
{
    /// <summary>Most incomplete messages kept per peer; a new one beyond this drops the one idle longest, unreliable first.</summary>
    public const int MaxIncompleteMessages = 64;

    static readonly Random Rnd = Random.Shared;

    readonly List<NotAckedPacket> _notAcked = [];
    readonly List<FragmentedPacket> _frags = [];
    readonly List<ushort> _ackQueue = [];
    readonly ReceiveWindow _received = new();
    bool _connected;
    ushort _nextSeqNum;
    ushort _nextFragId;
    int _lastReceivedSeqNum = -1;
    Pool<FragmentedPacket>? _fragPacketsPool;
    BufferPoolBase? _buffersPool;
    Pool<PacketHeader>? _headersPool;

    /// <summary>Tick time when the peer was last heard from, or when the state was set up.</summary>
    public int LastActive { get; set; }

    /// <summary>The connection's id; 0 while none is assigned.</summary>
    public ushort SessionId { get; set; }

    /// <summary>While set, no data goes to this peer and its disconnect is not answered. Set only by the application.</summary>
    public bool DisconnectRequestSent { get; set; }

    /// <summary>Bytes the acknowledgements of the next header take (at most 255 of them).</summary>
    public int AckLoad => Math.Min(_ackQueue.Count, PacketHeader.MaxAcks) * 2;

    /// <summary>Bytes all queued acknowledgements take.</summary>
    public int FullAckLoad => _ackQueue.Count * 2;

    public bool IsConnected => SessionId != 0;

    /// <summary>Reliable datagrams still waiting for their acknowledgement.</summary>
    public int NotAckedCount => _notAcked.Count;

    /// <summary>Messages being reassembled.</summary>
    public int IncompleteMessageCount => _frags.Count;

    internal Func<int> Clock { get; set; } = TransportClock.System;

    /// <summary>Sets up a state for a peer that asks to connect, with a fresh session id in 1..65535.</summary>
    public void Init(BufferPoolBase buffersPool, Pool<FragmentedPacket> fragPacketsPool, Pool<PacketHeader> headersPool) =>
        Init(buffersPool, fragPacketsPool, headersPool, (ushort)(Rnd.Next(65535) + 1));

    /// <summary>Sets up a state with the given session id (0 for a peer this side contacts).</summary>
    public void Init(BufferPoolBase buffersPool, Pool<FragmentedPacket> fragPacketsPool, Pool<PacketHeader> headersPool, ushort sessionId)
    {
        _buffersPool = buffersPool;
        _fragPacketsPool = fragPacketsPool;
        _headersPool = headersPool;
        LastActive = Clock();
        SessionId = sessionId;
    }

    /// <summary>True once: on the first call after the session id became non-zero.</summary>
    public bool CheckConnected()
    {
        if (_connected || SessionId == 0) return false;
        _connected = true;
        return true;
    }

    public ushort NextSeqNum() => _nextSeqNum++;

    public ushort NextFragId() => _nextFragId++;

    public void AddNotAcked(NotAckedPacket packet) => _notAcked.Add(packet);

    /// <summary>Releases the first waiting datagram of each acknowledged number; unknown numbers are ignored.</summary>
    public void ReceiveAck(List<ushort> acks)
    {
        foreach (var seqNum in acks)
        {
            for (var i = 0; i < _notAcked.Count; i++)
            {
                if (_notAcked[i].SeqNum != seqNum) continue;
                var buffer = _notAcked[i].Buffer;
                _notAcked.RemoveAt(i);
                _buffersPool!.Put(buffer);
                break;
            }
        }
    }

    public void EnqueueAck(ushort seqNum) => _ackQueue.Add(seqNum);

    /// <summary>Moves up to 255 queued acknowledgements, oldest first, into <paramref name="header"/>.</summary>
    public void AddAcks(PacketHeader header)
    {
        var n = Math.Min(_ackQueue.Count, PacketHeader.MaxAcks);
        for (var i = 0; i < n; i++) header.AddAck(_ackQueue[i]);
        _ackQueue.RemoveRange(0, n);
    }

    public void RegisterIncoming(ushort seqNum)
    {
        _lastReceivedSeqNum = seqNum;
        _received.Add(seqNum);
    }

    /// <summary>
    /// Ahead of the number registered last by 1 to 32 000 (across the 65535 to 0 wrap), or nothing registered yet.
    /// </summary>
    public bool IsInOrder(ushort seqNum)
    {
        if (_lastReceivedSeqNum == -1) return true;
        var d = seqNum - _lastReceivedSeqNum;
        if (d <= -32001) d += 65536;
        else if (d >= 32001) d = -1;
        return d > 0;
    }

    /// <summary>Already received: one of the numbers seen within 32 768 behind the furthest one.</summary>
    public bool IsDuplicate(ushort seqNum) => _received.Contains(seqNum);

    /// <summary>
    /// Holds a fragment datagram (by reference) for reassembly. A fragment whose count disagrees with the first
    /// fragment of its message, or whose number is already held, is dropped and its buffer given back; returns
    /// whether it was kept.
    /// </summary>
    public bool AddFragment(byte[] buffer, int offset, int length, PacketHeader header)
    {
        var frag = GetFragmentedPacket(header);
        if (frag.FragCount != header.FragCount || header.FragNum >= frag.FragCount)
        {
            _buffersPool!.Put(buffer);
            return false;
        }
        frag.LastActive = Clock();
        var headerLength = header.HeaderLength;
        frag.Buffers.Add(new FragmentBuffer(buffer, offset + headerLength, length - headerLength, header.FragNum));
        for (var i = frag.Buffers.Count - 1; i >= 1; i--)
        {
            var current = frag.Buffers[i].FragNum;
            var previous = frag.Buffers[i - 1].FragNum;
            if (current < previous)
            {
                Exch(frag, i, i - 1);
                continue;
            }
            if (current == previous)
            {
                frag.Buffers.RemoveAt(i);
                _buffersPool!.Put(buffer);
                return false;
            }
            break;
        }
        return true;
    }

    /// <summary>Joins the message of <paramref name="header"/>'s fragment id once every fragment is held.</summary>
    public bool CombineIfFull(PacketHeader header, IPEndPoint endPoint, out ReceivedSmartPacket receivedPacket)
    {
        receivedPacket = default;
        var frag = GetFragmentedPacket(header);
        if (frag.Buffers.Count < frag.FragCount) return false;
        Debug.Assert(frag.Buffers.Count == frag.FragCount);

        var total = 0;
        foreach (var fragment in frag.Buffers) total += fragment.Length;
        var joined = _buffersPool!.Get(total);
        var pos = 0;
        foreach (var fragment in frag.Buffers)
        {
            Buffer.BlockCopy(fragment.Buffer, fragment.Offset, joined, pos, fragment.Length);
            pos += fragment.Length;
            _buffersPool.Put(fragment.Buffer);
        }
        frag.Buffers.Clear();
        _frags.Remove(frag);
        _fragPacketsPool!.Put(frag);
        receivedPacket = new ReceivedSmartPacket(endPoint, 0, total, joined, true);
        return true;
    }

    /// <summary>The message being reassembled under the header's fragment id, started if there is none.</summary>
    public FragmentedPacket GetFragmentedPacket(PacketHeader header)
    {
        foreach (var existing in _frags)
            if (existing.FragId == header.FragId) return existing;

        var now = Clock();
        if (_frags.Count >= MaxIncompleteMessages) DropStalest(now);
        var frag = _fragPacketsPool!.Get();
        frag.FragId = header.FragId;
        frag.FragCount = header.FragCount;
        frag.Reliable = header.Has(PacketFlags.NeedAck);
        frag.LastActive = now;
        frag.BuffersPool = _buffersPool;
        _frags.Add(frag);
        return frag;
    }

    /// <summary>
    /// Makes room for one more incomplete message: the one idle longest goes, unreliable ones first, because the
    /// fragments of a reliable one were acknowledged and will never come again.
    /// </summary>
    void DropStalest(int now)
    {
        var victim = 0;
        for (var i = 1; i < _frags.Count; i++)
        {
            var candidate = _frags[i];
            var current = _frags[victim];
            if (candidate.Reliable != current.Reliable)
            {
                if (!candidate.Reliable) victim = i;
                continue;
            }
            if (SmartSock.TimeDelta(candidate.LastActive, now) > SmartSock.TimeDelta(current.LastActive, now)) victim = i;
        }
        var dropped = _frags[victim];
        _frags.RemoveAt(victim);
        _fragPacketsPool!.Put(dropped);
    }

    public static void Exch(FragmentedPacket frag, int i, int j) =>
        (frag.Buffers[i], frag.Buffers[j]) = (frag.Buffers[j], frag.Buffers[i]);

    /// <summary>Resends what waited longer than <paramref name="ackTimeout"/>, expires idle messages, flushes acknowledgements.</summary>
    /// <exception cref="System.Net.Sockets.SocketException">From <paramref name="sock"/>; not caught here.</exception>
    public void Tick(IPEndPoint endPoint, SockBase sock, int now, int ackTimeout, int fragmentTimeout)
    {
        for (var i = 0; i < _notAcked.Count; i++)
        {
            var packet = _notAcked[i];
            if (unchecked(now - packet.SendTicks) <= ackTimeout) continue;
            // A copy goes out: the original may be acknowledged and reused while a threaded socket still has the
            // resend queued, which would put some other datagram on the wire.
            var copy = _buffersPool!.Get(packet.Length);
            Buffer.BlockCopy(packet.Buffer, packet.Offset, copy, 0, packet.Length);
            sock.Send(endPoint, copy, 0, packet.Length, true);
            _notAcked[i] = packet with { SendTicks = now };
        }

        for (var i = _frags.Count - 1; i >= 0; i--)
        {
            if (SmartSock.TimeDelta(_frags[i].LastActive, now) <= fragmentTimeout) continue;
            var frag = _frags[i];
            _frags.RemoveAt(i);
            _fragPacketsPool!.Put(frag);
        }

        while (_ackQueue.Count > 0)
        {
            var header = _headersPool!.Get();
            AddAcks(header);
            header.SetSessionId(SessionId);
            var length = header.HeaderLength;
            header.Length = (ushort)length;
            var buffer = _buffersPool!.Get(length);
            header.WriteTo(buffer, 0);
            _headersPool.Put(header);
            sock.Send(endPoint, buffer, 0, length, true);
        }
    }

    public void Strip()
    {
        foreach (var packet in _notAcked) _buffersPool!.Put(packet.Buffer);
        _notAcked.Clear();
        _ackQueue.Clear();
        _connected = false;
        _nextSeqNum = 0;
        _nextFragId = 0;
        foreach (var frag in _frags) _fragPacketsPool!.Put(frag);
        _frags.Clear();
        _lastReceivedSeqNum = -1;
        _received.Reset();
        DisconnectRequestSent = false;
    }
}
