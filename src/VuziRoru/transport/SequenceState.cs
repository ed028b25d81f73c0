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
    /// <summary>Most incomplete unreliable messages kept per peer; a new one beyond this drops the one idle longest.</summary>
    public const int MaxIncompleteMessages = 64;
    /// <summary>Default <see cref="FragmentBudget"/>: 8 MiB.</summary>
    public const long DefaultFragmentBudget = 8L << 20;

    static readonly Random Rnd = Random.Shared;

    readonly List<NotAckedPacket> _notAcked = [];
    // Set when a datagram was added out of sending order (only by hand), which rules out the binary search.
    bool _notAckedOutOfOrder;
    readonly Dictionary<ushort, FragmentedPacket> _frags = [];
    readonly FragmentList _reliable = new();
    readonly FragmentList _unreliable = new();
    FragmentedPacket? _exempt;
    long _heldBytes;
    long _nextSerial;
    readonly List<ushort> _ackQueue = [];
    // Acknowledgements sent lately, repeated in the next acknowledgement datagrams so that losing one costs nothing.
    readonly ushort[] _recentAcks = new ushort[TransportLimits.RepeatedAcks];
    int _recentAckCount;
    int _recentAckNext;
    // Acknowledgements sent since the last flush began: the next flush repeats exactly these (up to the ring's size).
    int _ackedSinceFlush;
    readonly ushort[] _repeatScratch = new ushort[TransportLimits.RepeatedAcks];
    // Smoothed round trip and its mean deviation, in milliseconds; no sample yet while _rttSamples is 0.
    double _srtt;
    double _rttVar;
    int _rttSamples;
    readonly ReceiveWindow _received = new();
    bool _connected;
    ushort _nextSeqNum;
    ushort _nextFragId;
    int _lastReceivedSeqNum = -1;
    int _furthestSeen = -1;
    int _seenAdvance;
    Pool<FragmentedPacket>? _fragPacketsPool;
    BufferPoolBase? _buffersPool;
    Pool<PacketHeader>? _headersPool;

    /// <summary>Tick time when the peer was last heard from, or when the state was set up.</summary>
    public int LastActive { get; set; }

    /// <summary>The connection's id; 0 while none is assigned.</summary>
    public ushort SessionId { get; set; }

    /// <summary>
    /// While set, no data goes to this peer, nothing from it is delivered or acknowledged, its disconnect is not
    /// answered and the socket repeats its own. Set by <see cref="SmartSock.Disconnect"/> or the application.
    /// </summary>
    public bool DisconnectRequestSent { get; set; }

    /// <summary>Bytes the acknowledgements of the next header take (at most 255 of them).</summary>
    public int AckLoad => Math.Min(_ackQueue.Count, PacketHeader.MaxAcks) * 2;

    /// <summary>Bytes all queued acknowledgements take.</summary>
    public int FullAckLoad => _ackQueue.Count * 2;

    public bool IsConnected => SessionId != 0;

    /// <summary>Reliable datagrams sent again since the state was set up.</summary>
    public long ResentCount { get; private set; }

    /// <summary>Smoothed round trip in milliseconds from acknowledged first sends; 0 before the first sample.</summary>
    public double SmoothedRtt => _srtt;

    /// <summary>
    /// Milliseconds a reliable datagram waits for its acknowledgement before its first resend: the smoothed round trip
    /// plus four deviations, at least <see cref="TransportLimits.MinResendTimeout"/> and at most
    /// <paramref name="ackTimeout"/>, which is also the wait before any round trip was measured. Each further resend
    /// of the same datagram waits twice as long, up to <paramref name="ackTimeout"/>.
    /// </summary>
    public int ResendTimeout(int ackTimeout)
    {
        if (_rttSamples == 0) return ackTimeout;
        var rto = (int)Math.Ceiling(_srtt + Math.Max(1, 4 * _rttVar));
        return Math.Min(ackTimeout, Math.Max(TransportLimits.MinResendTimeout, rto));
    }

    /// <summary>Takes one round-trip measurement, in milliseconds.</summary>
    public void AddRttSample(int ms)
    {
        if (ms < 0) return;
        if (_rttSamples++ == 0)
        {
            _srtt = ms;
            _rttVar = ms / 2.0;
            return;
        }
        _rttVar = 0.75 * _rttVar + 0.25 * Math.Abs(_srtt - ms);
        _srtt = 0.875 * _srtt + 0.125 * ms;
    }

    /// <summary>Reliable datagrams still waiting for their acknowledgement.</summary>
    public int NotAckedCount => _notAcked.Count;

    /// <summary>Messages being reassembled.</summary>
    public int IncompleteMessageCount => _frags.Count;

    /// <summary>Bytes held for messages being reassembled: fragment buffers, slots and bookkeeping.</summary>
    public long IncompleteBytes => _heldBytes;

    /// <summary>
    /// Most bytes held for incomplete messages before reliable fragments are refused (unacknowledged, so resent
    /// later) and unreliable messages evicted. Must hold the largest message the peer sends. Default 8 MiB.
    /// </summary>
    public long FragmentBudget { get; set; } = DefaultFragmentBudget;

    internal Func<int> Clock { get; set; } = TransportClock.System;

    /// <summary>When the disconnect datagram last went out.</summary>
    internal int DisconnectSentAt { get; set; }

    /// <summary>This side asked for the connection (a client); the other side answers connection datagrams.</summary>
    internal bool Initiator { get; set; }

    /// <summary>A client that took its session id and has not heard from the peer since; it repeats its confirmation.</summary>
    internal bool AwaitingAnswer { get; set; }

    /// <summary>
    /// Whether <paramref name="seqNum"/> could be the peer's: at most <see cref="TransportLimits.MaxSequenceLead"/>
    /// ahead of the furthest number it has sent so far, and behind it no further than the numbers have moved since
    /// the first one plus that lead (within half the number space). Anything goes before the first number.
    /// </summary>
    public bool IsWithinWindow(ushort seqNum)
    {
        if (_furthestSeen < 0) return true;
        var ahead = (short)(ushort)(seqNum - _furthestSeen);
        return ahead <= TransportLimits.MaxSequenceLead && ahead > -Math.Min(32768, _seenAdvance + TransportLimits.MaxSequenceLead);
    }

    /// <summary>
    /// Moves the furthest number the peer has sent, whether or not its datagram was taken (a refused fragment still
    /// counts), so a sender whose fragments wait for room is not mistaken for a stranger.
    /// </summary>
    public void NoteSequence(ushort seqNum)
    {
        if (_furthestSeen < 0)
        {
            _furthestSeen = seqNum;
            return;
        }
        var ahead = (short)(ushort)(seqNum - _furthestSeen);
        if (ahead <= 0) return;
        _furthestSeen = seqNum;
        _seenAdvance = Math.Min(32768, _seenAdvance + ahead);
    }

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

    public void AddNotAcked(NotAckedPacket packet)
    {
        if (_notAcked.Count == 0) _notAckedOutOfOrder = false;
        else if ((ushort)(packet.SeqNum - _notAcked[0].SeqNum) <= (ushort)(_notAcked[^1].SeqNum - _notAcked[0].SeqNum))
            _notAckedOutOfOrder = true;
        _notAcked.Add(packet);
    }

    /// <summary>
    /// Releases the first waiting datagram of each acknowledged number; unknown numbers (repeats among them) are
    /// ignored. A datagram acknowledged after its first send only gives a round-trip sample.
    /// </summary>
    public void ReceiveAck(List<ushort> acks)
    {
        var now = Clock();
        foreach (var seqNum in acks)
        {
            var i = IndexOfNotAcked(seqNum);
            if (i < 0) continue;
            var packet = _notAcked[i];
            _notAcked.RemoveAt(i);
            if (packet.Resends == 0) AddRttSample(unchecked(now - packet.SendTicks));
            _buffersPool!.Put(packet.Buffer);
        }
    }

    /// <summary>
    /// Binary search: the list is in sending order, so its numbers rise from the first one (across the wrap), and the
    /// repeated acknowledgements of datagrams released earlier fall before it at once.
    /// </summary>
    int IndexOfNotAcked(ushort seqNum)
    {
        if (_notAcked.Count == 0) return -1;
        if (_notAckedOutOfOrder)
        {
            for (var i = 0; i < _notAcked.Count; i++)
                if (_notAcked[i].SeqNum == seqNum) return i;
            return -1;
        }
        var first = _notAcked[0].SeqNum;
        var target = (ushort)(seqNum - first);
        int lo = 0, hi = _notAcked.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var at = (ushort)(_notAcked[mid].SeqNum - first);
            if (at == target) return mid;
            if (at < target) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    public void EnqueueAck(ushort seqNum) => _ackQueue.Add(seqNum);

    /// <summary>Moves up to 255 queued acknowledgements, oldest first, into <paramref name="header"/>.</summary>
    public void AddAcks(PacketHeader header)
    {
        var n = Math.Min(_ackQueue.Count, PacketHeader.MaxAcks);
        for (var i = 0; i < n; i++)
        {
            header.AddAck(_ackQueue[i]);
            Remember(_ackQueue[i]);
        }
        _ackQueue.RemoveRange(0, n);
    }

    void Remember(ushort ack)
    {
        _ackedSinceFlush++;
        _recentAcks[_recentAckNext] = ack;
        _recentAckNext = (_recentAckNext + 1) % _recentAcks.Length;
        if (_recentAckCount < _recentAcks.Length) _recentAckCount++;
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
    /// Holds a fragment for reassembly within <see cref="FragmentBudget"/>. A fragment much smaller than its datagram
    /// buffer is copied into a buffer of its own size class; otherwise the buffer is held by reference. Whatever the
    /// result, the caller no longer owns <paramref name="buffer"/>.
    /// </summary>
    /// <remarks>
    /// A reliable fragment is refused rather than held beyond the budget: it is then neither registered nor
    /// acknowledged, so the sender resends it later. Unreliable messages are evicted first to make room. The oldest
    /// reliable message always goes on while it alone fits the budget, so a full budget never stalls the peer.
    /// </remarks>
    public FragmentResult AddFragment(byte[] buffer, int offset, int length, PacketHeader header)
    {
        var count = header.FragCount;
        var fragNum = header.FragNum;
        var reliable = header.Has(PacketFlags.NeedAck);
        _frags.TryGetValue(header.FragId, out var frag);
        var result = frag == null ? Check(count, fragNum) : Check(frag, count, fragNum, reliable);
        if (result != FragmentResult.Held)
        {
            _buffersPool!.Put(buffer);
            return result;
        }

        var headerLength = header.HeaderLength;
        var payload = length - headerLength;
        var copy = Utilities.GetMaxSizeForBucket(Utilities.SelectBucketIndex(Math.Max(payload, 1))) <= buffer.Length / 2;
        var heldLength = copy ? Utilities.GetMaxSizeForBucket(Utilities.SelectBucketIndex(Math.Max(payload, 1))) : buffer.Length;
        var cost = heldLength + (frag == null ? FragmentedPacket.EmptyBytes(count) : 0);
        if (!MakeRoom(cost, count, reliable, frag))
        {
            _buffersPool!.Put(buffer);
            return FragmentResult.Refused;
        }

        var now = Clock();
        if (frag == null)
        {
            frag = _fragPacketsPool!.Get();
            frag.FragId = header.FragId;
            frag.Reliable = reliable;
            frag.BuffersPool = _buffersPool;
            frag.Serial = _nextSerial++;
            frag.Start(count);
            _frags.Add(frag.FragId, frag);
            _heldBytes += frag.HeldBytes;
            ListOf(reliable).AddNewest(frag);
        }
        else
        {
            ListOf(reliable).MoveToNewest(frag);
        }
        frag.LastActive = now;

        var held = buffer;
        var heldOffset = offset + headerLength;
        if (copy)
        {
            held = _buffersPool!.Get(Math.Max(payload, 1));
            Buffer.BlockCopy(buffer, heldOffset, held, 0, payload);
            _buffersPool.Put(buffer);
            heldOffset = 0;
        }
        var before = frag.HeldBytes;
        frag.TryAdd(new FragmentBuffer(held, heldOffset, payload, fragNum));
        _heldBytes += frag.HeldBytes - before;
        return FragmentResult.Held;
    }

    static FragmentResult Check(ushort count, ushort fragNum) =>
        count == 0 || fragNum >= count ? FragmentResult.Invalid : FragmentResult.Held;

    static FragmentResult Check(FragmentedPacket frag, ushort count, ushort fragNum, bool reliable)
    {
        if (frag.FragCount != count || fragNum >= count || frag.Reliable != reliable) return FragmentResult.Invalid;
        return frag.Holds(fragNum) ? FragmentResult.Duplicate : FragmentResult.Held;
    }

    /// <summary>Whether <paramref name="cost"/> more bytes may be held, evicting unreliable messages if that helps.</summary>
    bool MakeRoom(long cost, ushort count, bool reliable, FragmentedPacket? frag)
    {
        if (!reliable && frag == null && _unreliable.Count >= MaxIncompleteMessages) Evict(_unreliable.Oldest!);
        while (_heldBytes + cost > FragmentBudget && _unreliable.Oldest is { } victim && victim != frag) Evict(victim);
        if (_heldBytes + cost <= FragmentBudget) return true;
        if (!reliable) return false;
        // Progress: the oldest reliable message goes on past the budget as long as it alone fits, so the others
        // cannot stall it; the peer then holds at most twice the budget.
        if (frag == null) return _reliable.Count == 0 && cost <= FragmentBudget;
        return frag == OldestReliable() && frag.HeldBytes + cost <= FragmentBudget;
    }

    FragmentedPacket? OldestReliable()
    {
        if (_exempt != null) return _exempt;
        for (var f = _reliable.Oldest; f != null; f = f.Newer)
            if (_exempt == null || f.Serial < _exempt.Serial) _exempt = f;
        return _exempt;
    }

    FragmentList ListOf(bool reliable) => reliable ? _reliable : _unreliable;

    void Evict(FragmentedPacket frag) => Remove(frag);

    void Remove(FragmentedPacket frag)
    {
        ListOf(frag.Reliable).Remove(frag);
        _frags.Remove(frag.FragId);
        if (frag == _exempt) _exempt = null;
        _heldBytes -= frag.HeldBytes;
        _fragPacketsPool!.Put(frag);
    }

    /// <summary>Joins the message of <paramref name="header"/>'s fragment id once every fragment is held.</summary>
    public bool CombineIfFull(PacketHeader header, IPEndPoint endPoint, out ReceivedSmartPacket receivedPacket)
    {
        receivedPacket = default;
        if (!_frags.TryGetValue(header.FragId, out var frag) || !frag.IsComplete) return false;
        var total = frag.PayloadLength();
        var joined = _buffersPool!.Get(total);
        frag.CopyToAndRelease(joined);
        Remove(frag);
        receivedPacket = new ReceivedSmartPacket(endPoint, 0, total, joined, true);
        return true;
    }

    void Expire(FragmentList list, int now, int fragmentTimeout)
    {
        // Idle longest first: the scan stops at the first message still alive.
        while (list.Oldest is { } frag && SmartSock.TimeDelta(frag.LastActive, now) > fragmentTimeout) Remove(frag);
    }

    /// <summary>Resends what waited longer than <paramref name="ackTimeout"/>, expires idle messages, flushes acknowledgements.</summary>
    /// <exception cref="System.Net.Sockets.SocketException">From <paramref name="sock"/>; not caught here.</exception>
    public void Tick(IPEndPoint endPoint, SockBase sock, int now, int ackTimeout, int fragmentTimeout)
    {
        var resendTimeout = ResendTimeout(ackTimeout);
        for (var i = 0; i < _notAcked.Count; i++)
        {
            var packet = _notAcked[i];
            var wait = packet.Resends >= 16 ? ackTimeout : Math.Min(ackTimeout, (long)resendTimeout << packet.Resends);
            if (unchecked(now - packet.SendTicks) <= wait) continue;
            // A copy goes out: the original may be acknowledged and reused while a threaded socket still has the
            // resend queued, which would put some other datagram on the wire.
            var copy = _buffersPool!.Get(packet.Length);
            Buffer.BlockCopy(packet.Buffer, packet.Offset, copy, 0, packet.Length);
            sock.Send(endPoint, copy, 0, packet.Length, true);
            _notAcked[i] = packet with { SendTicks = now, Resends = packet.Resends + 1 };
            ResentCount++;
        }

        Expire(_reliable, now, fragmentTimeout);
        Expire(_unreliable, now, fragmentTimeout);

        if (_ackQueue.Count == 0) return;
        // What went out since the last flush rides along once more; this flush's own numbers wait for the next one.
        var repeats = Math.Min(_recentAckCount, _ackedSinceFlush);
        _ackedSinceFlush = 0;
        for (var k = 0; k < repeats; k++)
            _repeatScratch[k] = _recentAcks[(_recentAckNext - 1 - k + 2 * _recentAcks.Length) % _recentAcks.Length];
        while (_ackQueue.Count > 0)
        {
            var header = _headersPool!.Get();
            AddAcks(header);
            for (var k = 0; k < repeats && header.Acks.Count < PacketHeader.MaxAcks; k++) header.AddAck(_repeatScratch[k]);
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
        _notAckedOutOfOrder = false;
        _ackQueue.Clear();
        _recentAckCount = _recentAckNext = _ackedSinceFlush = 0;
        ResentCount = 0;
        _srtt = _rttVar = 0;
        _rttSamples = 0;
        _connected = false;
        _nextSeqNum = 0;
        _nextFragId = 0;
        while (_reliable.Oldest is { } r) Remove(r);
        while (_unreliable.Oldest is { } u) Remove(u);
        _nextSerial = 0;
        _lastReceivedSeqNum = -1;
        _furthestSeen = -1;
        _seenAdvance = 0;
        _received.Reset();
        DisconnectRequestSent = false;
        Initiator = false;
        AwaitingAnswer = false;
    }

    /// <summary>Messages of one kind, idle longest first, linked through the messages themselves.</summary>
    sealed class FragmentList
    {
        public FragmentedPacket? Oldest { get; private set; }
        FragmentedPacket? _newest;
        public int Count { get; private set; }

        public void AddNewest(FragmentedPacket frag)
        {
            frag.Older = _newest;
            frag.Newer = null;
            if (_newest != null) _newest.Newer = frag;
            else Oldest = frag;
            _newest = frag;
            Count++;
        }

        public void Remove(FragmentedPacket frag)
        {
            if (frag.Older != null) frag.Older.Newer = frag.Newer;
            else Oldest = frag.Newer;
            if (frag.Newer != null) frag.Newer.Older = frag.Older;
            else _newest = frag.Older;
            frag.Older = frag.Newer = null;
            Count--;
        }

        public void MoveToNewest(FragmentedPacket frag)
        {
            if (frag == _newest) return;
            Remove(frag);
            AddNewest(frag);
        }
    }
}
