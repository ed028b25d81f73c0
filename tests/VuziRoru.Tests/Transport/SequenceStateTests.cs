/*
 * Drives SequenceState, the per-peer bookkeeping for ordering, duplicates, acks, resends and
 * fragment joining, without a real network except in one test. The pools and the manual clock are
 * fields shared by the states a test creates, so Outstanding counts reveal a buffer that was not
 * returned and time moves only when a test advances it. Fragment builds a datagram in a pooled
 * buffer and Deliver passes it through AddFragment and CombineIfFull, as a receive path would. A
 * joined packet's buffer belongs to the test, which must put it back before checking the pool.
 */
using System.Net;
using System.Net.Sockets;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class SequenceStateTests
{
    readonly ByteBufferPool _buffers = new();
    readonly Pool<FragmentedPacket> _frags = new();
    readonly Pool<PacketHeader> _headers = new();
    readonly ManualClock _clock = new();
    readonly IPEndPoint _peer = new(IPAddress.Loopback, 5000);

    SequenceState NewState(ushort sessionId = 77)
    {
        // Clock reads the field at call time, so advancing _clock affects states that already
        // exist.
        var state = new SequenceState { Clock = () => _clock.Now };
        state.Init(_buffers, _frags, _headers, sessionId);
        return state;
    }

    [Fact]
    public void Fresh_state_takes_anything_in_order_and_nothing_as_duplicate()
    {
        var state = NewState();
        Assert.True(state.IsInOrder(0));
        Assert.True(state.IsInOrder(40000));
        for (var x = 0; x <= 65535; x += 997) Assert.False(state.IsDuplicate((ushort)x));
    }

    /// <summary>
    /// The rows pin a rule on the plain difference, not on the distance around the circle. A higher
    /// number is in order up to 32000 ahead (100 to 32100), and a lower one only when it is more
    /// than 32000 below, which is read as a wrap (40000 to 7999). A number equal to the last one is
    /// not in order.
    /// </summary>
    [Theory]
    [InlineData(65535, 2, true)]
    [InlineData(65535, 65535, false)]
    [InlineData(100, 32101, false)]
    [InlineData(100, 32100, true)]
    [InlineData(100, 99, false)]
    [InlineData(40000, 7999, true)]
    [InlineData(40000, 8000, false)]
    public void Order_is_judged_against_the_last_registered(int last, int next, bool inOrder)
    {
        var state = NewState();
        state.RegisterIncoming((ushort)last);
        Assert.Equal(inOrder, state.IsInOrder((ushort)next));
    }

    [Fact]
    public void Duplicates_are_recognised_long_after_the_first_copy()
    {
        var state = NewState();
        // 33 numbers are one more than a 32-bit history could hold, so number 1 must still be
        // remembered.
        for (var i = 1; i <= 33; i++) state.RegisterIncoming((ushort)i);
        Assert.True(state.IsDuplicate(1));
        Assert.True(state.IsDuplicate(33));
        Assert.False(state.IsDuplicate(34));

        // A resend arriving after thousands of newer numbers, across the wrap, is still a duplicate,
        // while numbers that were skipped stay acceptable.
        var wrapped = NewState();
        // Registers 10,000 even numbers; the last is 79998, which wraps to 79998 - 65536 = 14462.
        // That leaves 60001 as a skipped number and 14464 as the next one not yet seen.
        for (var i = 60000; i < 60000 + 20000; i += 2) wrapped.RegisterIncoming((ushort)i);
        Assert.True(wrapped.IsDuplicate(60000));
        Assert.False(wrapped.IsDuplicate(60001));
        Assert.True(wrapped.IsDuplicate((ushort)14462));
        Assert.False(wrapped.IsDuplicate((ushort)14464));

        // A full cycle later the old numbers are forgotten, not mistaken for duplicates.
        var cycled = NewState();
        // The last number registered is 105535 - 65536 = 39999. Going back from there, 7233 is
        // 32766 steps behind and still known, while 50000 is 55535 steps behind and must have been
        // cleared, or the new cycle's 50000 would be thrown away.
        for (var i = 0; i < 65536 + 40000; i++) cycled.RegisterIncoming((ushort)i);
        Assert.False(cycled.IsDuplicate(50000));
        Assert.True(cycled.IsDuplicate(39999));
        Assert.True(cycled.IsDuplicate(7233));
    }

    [Fact]
    public void Ack_loads()
    {
        var state = NewState();
        for (var i = 0; i < 500; i++) state.EnqueueAck((ushort)i);
        // AckLoad covers what one header can carry, 255 acks of two bytes, while FullAckLoad
        // counts the whole queue, 500 * 2.
        Assert.Equal(510, state.AckLoad);
        Assert.Equal(1000, state.FullAckLoad);
    }

    [Fact]
    public void Tick_flushes_300_acks_as_255_and_45()
    {
        var net = new MemoryNet(_buffers);
        var sock = net.Open();
        var state = NewState(0x1234);
        for (var i = 0; i < 300; i++) state.EnqueueAck((ushort)(i * 3));
        // The last two arguments are the resend interval and the fragment timeout, both in the
        // units of the clock.
        state.Tick(_peer, sock, _clock.Now, 2000, 30000);

        Assert.Equal(2, sock.Sent.Count);
        var header = new PacketHeader();
        var counts = new List<int>();
        var acks = new List<ushort>();
        foreach (var (to, data) in sock.Sent)
        {
            Assert.Equal(_peer, to);
            header.Strip();
            header.Init(data, 0);
            Assert.Equal(data.Length, header.Length);
            Assert.Equal(PacketFlags.Acks, header.Flags);
            Assert.Equal(0x1234, header.SessionId);
            counts.Add(header.Acks.Count);
            acks.AddRange(header.Acks);
        }
        Assert.Equal([255, 45], counts);
        // Joined across both datagrams, the acks keep the order in which they were queued.
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (ushort)(i * 3)), acks);
        Assert.Equal(0, state.FullAckLoad);
        Assert.Equal(0, _buffers.Outstanding);
        Assert.Equal(0, _headers.Outstanding);
    }

    [Fact]
    public void Unacknowledged_datagram_is_resent_after_every_interval_until_acked()
    {
        var net = new MemoryNet(_buffers);
        var sock = net.Open();
        var state = NewState();
        var datagram = _buffers.Get(10);
        datagram[0] = 42;
        state.AddNotAcked(new NotAckedPacket(0, 10, datagram, _clock.Now, 9));

        for (var round = 1; round <= 5; round++)
        {
            // Exactly 2000 after the last send is still too early; the resend needs 2001. Because
            // the next round again waits the full interval, a resend must restart the packet's
            // timer.
            _clock.Advance(2000);
            state.Tick(_peer, sock, _clock.Now, 2000, 30000);
            Assert.Equal(round - 1, sock.Sent.Count);
            _clock.Advance(1);
            state.Tick(_peer, sock, _clock.Now, 2000, 30000);
            Assert.Equal(round, sock.Sent.Count);
            Assert.Equal(42, sock.Sent[^1].Data[0]);
        }
        // Acks for an unknown number (8) and a repeated one (9) must do no harm: the buffer goes
        // back to the pool once, which the zero count below confirms.
        state.ReceiveAck([8, 9, 9]);
        Assert.Equal(0, state.NotAckedCount);
        Assert.Equal(0, _buffers.Outstanding);
    }

    [Fact]
    public void A_resend_queued_on_a_threaded_socket_keeps_its_bytes_when_the_original_is_acknowledged_first()
    {
        using var receiver = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        receiver.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        receiver.ReceiveTimeout = 5000;
        // Without its send thread the socket only queues, so the test decides when the bytes leave
        // and can fit the acknowledgement in between.
        var sock = new ThreadSock(_buffers, AddressFamily.InterNetwork, new LoggerStub(), startSendThread: false);
        var state = NewState();
        var datagram = _buffers.Get(8);
        "original"u8.CopyTo(datagram);
        state.AddNotAcked(new NotAckedPacket(0, 8, datagram, _clock.Now, 1));
        _clock.Advance(2001);
        state.Tick((IPEndPoint)receiver.LocalEndPoint!, sock, _clock.Now, 2000, 30000);

        // The acknowledgement of the first copy arrives before the send thread gets to the resend.
        state.ReceiveAck([1]);
        // If the acknowledgement had released an array the queued resend still relies on, this Get
        // could hand out that same array, and the text written next would go over the wire in
        // place of the original.
        var reused = _buffers.Get(8);
        "imposter"u8.CopyTo(reused);
        sock.StartSending();

        var got = new byte[64];
        var count = receiver.Receive(got);
        Assert.Equal("original", System.Text.Encoding.ASCII.GetString(got, 0, count));
        _buffers.Put(reused);
        sock.Close();
        Assert.Equal(0, _buffers.Outstanding);
    }

    /// <summary>
    /// Returns a pooled buffer that may be longer than the datagram, so the real size has to be
    /// read from the header's Length. The caller hands the buffer on to AddFragment, which takes it
    /// over whatever the result.
    /// </summary>
    byte[] Fragment(ushort fragId, ushort fragNum, ushort fragCount, string payload, ushort seq = 0, bool reliable = false)
    {
        var header = new PacketHeader();
        header.SetSessionId(77);
        if (reliable) header.SetNeedAck();
        header.SetSeqNum(seq);
        header.SetFrag(fragId, fragNum, fragCount);
        var body = System.Text.Encoding.ASCII.GetBytes(payload);
        header.Length = (ushort)(header.HeaderLength + body.Length);
        var buffer = _buffers.Get(header.Length);
        header.WriteTo(buffer, 0);
        body.CopyTo(buffer, header.HeaderLength);
        return buffer;
    }

    bool Deliver(SequenceState state, byte[] datagram, out ReceivedSmartPacket packet)
    {
        var header = new PacketHeader();
        header.Init(datagram, 0);
        packet = default;
        // CombineIfFull runs only for a fragment that was held, so a dropped, duplicate or refused
        // one yields false and leaves packet at its default.
        return state.AddFragment(datagram, 0, header.Length, header) == FragmentResult.Held && state.CombineIfFull(header, _peer, out packet);
    }

    [Fact]
    public void Fragments_arriving_2_0_1_join_in_order()
    {
        var state = NewState();
        Assert.False(Deliver(state, Fragment(4, 2, 3, "cc"), out _));
        Assert.False(Deliver(state, Fragment(4, 0, 3, "aaa"), out _));
        // A second copy of fragment 0 with other content is dropped; the joined text below shows
        // that the first copy wins.
        Assert.False(Deliver(state, Fragment(4, 0, 3, "xxx"), out _));
        Assert.True(Deliver(state, Fragment(4, 1, 3, "b"), out var packet));
        Assert.Equal("aaabcc", System.Text.Encoding.ASCII.GetString(packet.Buffer, packet.Offset, packet.Length));
        Assert.True(packet.InOrder);
        Assert.Equal(_peer, packet.EndPoint);
        _buffers.Put(packet.Buffer);
        Assert.Equal(0, _buffers.Outstanding);
        Assert.Equal(0, state.IncompleteMessageCount);
        Assert.Equal(0, _frags.Outstanding);
    }

    [Fact]
    public void Fragments_that_disagree_with_their_message_are_dropped()
    {
        var state = NewState();
        Assert.False(Deliver(state, Fragment(1, 0, 2, "a"), out _));
        // Fragment count 3 contradicts the 2 announced first, and number 5 lies outside a message
        // of 2. Both buffers must return to the pool at once, leaving only that of fragment 0
        // outstanding.
        Assert.False(Deliver(state, Fragment(1, 1, 3, "b"), out _));
        Assert.False(Deliver(state, Fragment(1, 5, 2, "c"), out _));
        Assert.Equal(1, _buffers.Outstanding);
        Assert.True(Deliver(state, Fragment(1, 1, 2, "d"), out var packet));
        Assert.Equal("ad", System.Text.Encoding.ASCII.GetString(packet.Buffer, 0, packet.Length));
        _buffers.Put(packet.Buffer);
        Assert.Equal(0, _buffers.Outstanding);
    }

    [Fact]
    public void Incomplete_messages_are_capped_and_expire()
    {
        var state = NewState();
        // Opened first and so idle the longest, this reliable message would be the first to go if
        // the cap applied to it.
        Deliver(state, Fragment(1000, 0, 2, "r", reliable: true), out _);
        for (ushort id = 0; id < 100; id++)
        {
            // Moving the clock between messages gives each a distinct idle time, so which ones the
            // cap evicts is predictable.
            _clock.Advance(1);
            Deliver(state, Fragment(id, 0, 2, "x"), out _);
        }
        Assert.Equal(SequenceState.MaxIncompleteMessages + 1, state.IncompleteMessageCount);
        Assert.Equal(SequenceState.MaxIncompleteMessages + 1, _buffers.Outstanding);
        // The cap holds unreliable messages only (acknowledged fragments will not come again); among those the
        // longest idle went first, so the newest can still complete.
        Assert.True(Deliver(state, Fragment(1000, 1, 2, "s", reliable: true), out var packet));
        _buffers.Put(packet.Buffer);
        Assert.True(Deliver(state, Fragment(99, 1, 2, "y"), out packet));
        _buffers.Put(packet.Buffer);
        // Message 0 was evicted, so its second fragment finds no first one and opens a new
        // incomplete message, last touched at 100 on a clock counted from the start of the test.
        Assert.False(Deliver(state, Fragment(0, 1, 2, "y"), out _));

        var net = new MemoryNet(_buffers);
        // The clock now stands at 30100. Messages touched at 99 or earlier have been idle for more
        // than 30000 and expire, but the reopened message 0 is at exactly 30000 and survives until
        // one more tick of the clock.
        _clock.Advance(30000);
        state.Tick(_peer, net.Open(), _clock.Now, 2000, 30000);
        Assert.Equal(1, state.IncompleteMessageCount);
        _clock.Advance(1);
        state.Tick(_peer, net.Open(), _clock.Now, 2000, 30000);
        Assert.Equal(0, state.IncompleteMessageCount);
        Assert.Equal(0, _buffers.Outstanding);
        Assert.Equal(0, _frags.Outstanding);
    }

    [Theory]
    [InlineData("descending")]
    [InlineData("shuffled")]
    public void The_largest_message_joins_whatever_the_order_of_its_fragments(string order)
    {
        // The highest count a two-byte field can announce; with one payload byte per fragment, the
        // joined length equals the count.
        const int count = 65535;
        var state = NewState();
        var nums = Enumerable.Range(0, count).Select(i => (ushort)i).ToArray();
        // Descending order makes fragment 0 the last to arrive, and the fixed seed keeps the
        // shuffled order the same on every run of a given runtime.
        if (order == "descending") Array.Reverse(nums);
        else new Random(5).Shuffle(nums);
        var joined = false;
        ReceivedSmartPacket packet = default;
        foreach (var n in nums)
        {
            Assert.False(joined, "joined before the last fragment");
            joined = Deliver(state, Fragment(9, n, count, ((char)('a' + n % 26)).ToString(), reliable: true), out packet);
        }
        Assert.True(joined);
        Assert.Equal(count, packet.Length);
        for (var i = 0; i < count; i++) Assert.Equal((byte)('a' + i % 26), packet.Buffer[i]);
        _buffers.Put(packet.Buffer);
        Assert.Equal((0, 0L), (state.IncompleteMessageCount, state.IncompleteBytes));
        Assert.Equal(0, _buffers.Outstanding);
    }

    [Fact]
    public void Tiny_fragments_cost_their_own_size_not_a_receive_buffer()
    {
        // The state gets its own counting pool, while Fragment still builds in _buffers, so the
        // byte count covers only receive buffers and what the state keeps.
        var pool = new BytesPool();
        var state = new SequenceState { Clock = () => _clock.Now };
        state.Init(pool, _frags, _headers, 77);
        for (ushort n = 0; n < 1000; n++)
        {
            // As a socket receives it: in a buffer of the full receive size.
            var small = Fragment(3, n, 65535, "z", reliable: true);
            var received = pool.Get(SockBase.ReceiveSize);
            // 14 bytes are 13 of header and 1 of payload. A held fragment should cost a 16-byte
            // buffer, so AddFragment has to move it out of the large receive buffer and give that
            // one back.
            small.AsSpan(0, 14).CopyTo(received);
            _buffers.Put(small);
            var header = new PacketHeader();
            header.Init(received, 0, 14);
            Assert.Equal(FragmentResult.Held, state.AddFragment(received, 0, 14, header));
        }
        Assert.Equal(FragmentedPacket.EmptyBytes(65535) + 1000 * 16, state.IncompleteBytes);
        Assert.Equal(1000 * 16, pool.OutstandingBytes);
        state.Strip();
        Assert.Equal(0, pool.OutstandingBytes);
    }

    [Fact]
    public void Beyond_the_budget_reliable_fragments_are_refused_except_for_the_oldest_message()
    {
        var state = NewState();
        // Room for two messages of one fragment each, not one fragment more.
        state.FragmentBudget = 2 * (FragmentedPacket.EmptyBytes(4) + 16) + 15;
        FragmentResult Add(ushort id, ushort num, bool reliable = true)
        {
            var datagram = Fragment(id, num, 4, "p", reliable: reliable);
            var header = new PacketHeader();
            header.Init(datagram, 0);
            return state.AddFragment(datagram, 0, header.Length, header);
        }

        Assert.Equal(FragmentResult.Held, Add(1, 0));
        Assert.Equal(FragmentResult.Held, Add(7, 0, reliable: false));
        // Unreliable messages make room for reliable ones.
        Assert.Equal(FragmentResult.Held, Add(2, 0));
        Assert.Equal(2, state.IncompleteMessageCount);
        // Both messages left are reliable, so there is nothing to evict: a further fragment of
        // message 2, a new reliable message and an unreliable one are turned away alike.
        Assert.Equal(FragmentResult.Refused, Add(2, 1));
        Assert.Equal(FragmentResult.Refused, Add(3, 0));
        Assert.Equal(FragmentResult.Refused, Add(7, 1, reliable: false));
        // The oldest message goes on past the budget, so it completes and frees the room the others need.
        Assert.Equal(FragmentResult.Held, Add(1, 1));
        Assert.Equal(FragmentResult.Duplicate, Add(1, 1));
        Assert.Equal(FragmentResult.Held, Add(1, 2));
        // Two extra fragments of 16 bytes against the 15 that were free put the state 17 bytes
        // over its budget.
        Assert.True(state.IncompleteBytes > state.FragmentBudget);
        Assert.True(Deliver(state, Fragment(1, 3, 4, "p", reliable: true), out var packet));
        _buffers.Put(packet.Buffer);
        // This same fragment was refused before; completing message 1 released its slots and its
        // four buffers.
        Assert.Equal(FragmentResult.Held, Add(2, 1));
        Assert.True(state.IncompleteBytes <= state.FragmentBudget);

        // A message whose slots alone exceed the budget is refused from its first fragment.
        var fresh = NewState();
        // The budget covers the bookkeeping for 100 slots and nothing more, so the 16-byte
        // fragment tips it over. Being the only message does not help, as the exemption for the
        // oldest applies to one already open.
        fresh.FragmentBudget = FragmentedPacket.EmptyBytes(100);
        var big = Fragment(5, 0, 100, "p", reliable: true);
        var bigHeader = new PacketHeader();
        bigHeader.Init(big, 0);
        Assert.Equal(FragmentResult.Refused, fresh.AddFragment(big, 0, bigHeader.Length, bigHeader));
        state.Strip();
        Assert.Equal(0, _buffers.Outstanding);
    }

    [Fact]
    public void Strip_gives_everything_back_and_resets_counters()
    {
        var state = NewState();
        Deliver(state, Fragment(1, 0, 2, "a"), out _);
        state.AddNotAcked(new NotAckedPacket(0, 5, _buffers.Get(5), 0, state.NextSeqNum()));
        state.EnqueueAck(3);
        state.RegisterIncoming(10);
        state.DisconnectRequestSent = true;
        // The first call reports true and later ones false until Strip rearms it, so a caller can
        // act on the connection once.
        Assert.True(state.CheckConnected());
        Assert.False(state.CheckConnected());

        state.Strip();
        Assert.Equal(0, _buffers.Outstanding);
        Assert.Equal(0, _frags.Outstanding);
        Assert.Equal((0, 0, 0, false), (state.NotAckedCount, state.FullAckLoad, state.IncompleteMessageCount, state.DisconnectRequestSent));
        Assert.False(state.IsDuplicate(10));
        Assert.True(state.IsInOrder(10));
        // Counters restart at 0, as they must for a reused state whose next peer expects a fresh
        // numbering.
        Assert.Equal(0, state.NextSeqNum());
        Assert.Equal(0, state.NextFragId());
        Assert.True(state.CheckConnected());
    }

    [Fact]
    public void Counters_wrap_and_drawn_session_ids_are_never_zero()
    {
        var state = NewState();
        // These calls draw 0 to 65534, so the next one gives the top value and the one after it
        // wraps.
        for (var i = 0; i < 65535; i++) state.NextSeqNum();
        Assert.Equal(65535, state.NextSeqNum());
        Assert.Equal(0, state.NextSeqNum());
        for (var i = 0; i < 2000; i++)
        {
            var drawn = new SequenceState();
            // Without a session id argument Init draws one itself; zero is excluded because a
            // connect request carries it before an id has been assigned.
            drawn.Init(_buffers, _frags, _headers);
            Assert.NotEqual(0, drawn.SessionId);
        }
    }

    /// <summary>A buffer pool that counts the bytes of the buffers it has handed out.</summary>
    sealed class BytesPool : BufferPoolBase
    {
        readonly ByteBufferPool _inner = new();
        public long OutstandingBytes { get; private set; }
        public override byte[] Get(int minLen)
        {
            var buffer = _inner.Get(minLen);
            // Counts the real array length and not minLen, so rounding up by the pool shows in the
            // figures; Put subtracts the same length, which keeps the sum balanced.
            OutstandingBytes += buffer.Length;
            return buffer;
        }
        public override void Put(byte[] buf)
        {
            OutstandingBytes -= buf.Length;
            _inner.Put(buf);
        }
    }
}
