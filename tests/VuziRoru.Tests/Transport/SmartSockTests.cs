/*
 * Pins down the protocol of SmartSock datagram by datagram: handshake, fragmenting,
 * acknowledgements, time-outs, disconnect, size limits and drop reports. Most tests use a
 * MemoryPair, a client and a server joined in memory with a manual clock, so that each datagram
 * can be counted, parsed, lost or forged. A pair comes connected unless a test asks otherwise.
 * Drain just delivers what is under way, while Pump also lets the sockets do their timed work, and
 * tests choose between them to decide when queued acknowledgements and resends leave.
 */
using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class SmartSockTests
{
    /// <summary>
    /// The seed makes the content repeatable, and random bytes reveal fragments put together in the
    /// wrong order, which a constant fill would hide.
    /// </summary>
    static byte[] Message(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    static PacketHeader Parse(byte[] datagram)
    {
        var header = new PacketHeader();
        header.Init(datagram, 0, datagram.Length);
        return header;
    }

    [Fact]
    public void Handshake_opens_a_session_only_once_the_client_answers_with_its_offered_id()
    {
        var pair = new MemoryPair(connect: false);
        pair.Client.Connect(IPAddress.Loopback, pair.ServerEnd.Port);
        Assert.Equal(NetwynState.Connecting, pair.Client.State);
        // Five bytes: the length, low byte first, then the connect flag, then session id 0, which
        // marks a request.
        Assert.Equal("0500080000", Convert.ToHexString(pair.ClientSock.Sent[0].Data));

        // The request is answered with an offer and nothing is kept for it; a repeat gets the same offer.
        pair.ServerSock.Inject(pair.ClientEnd, Convert.FromHexString("0500080000"));
        while (pair.ServerSock.InboxCount > 0) pair.Server.Receive(out _);
        Assert.Equal(0, pair.Server.PeerCount);
        Assert.Empty(pair.ServerEvents.Connected);
        var offers = pair.ServerSock.Sent.Select(d => Parse(d.Data)).ToList();
        Assert.Equal(2, offers.Count);
        Assert.All(offers, o => Assert.Equal((PacketFlags.Connect, 5), (o.Flags, o.HeaderLength)));
        var id = offers[0].SessionId;
        // Zero is the id of a request, so an offer carrying it could not be told from one.
        Assert.NotEqual(0, id);
        Assert.Equal(id, offers[1].SessionId);

        // The client takes the id and confirms it with a connection datagram of its own, which opens the session.
        pair.Drain();
        Assert.Equal(NetwynState.Connected, pair.Client.State);
        // The server has a peer now, yet its own State stays NotConnected: that property follows a
        // connection the socket itself asked for.
        Assert.Equal(NetwynState.NotConnected, pair.Server.State);
        Assert.Equal([pair.ClientEnd], pair.ServerEvents.Connected);
        Assert.Equal([pair.ServerEnd], pair.ClientEvents.Connected);
        var confirm = Parse(pair.ClientSock.Sent[1].Data);
        Assert.Equal((PacketFlags.Connect, id), (confirm.Flags, confirm.SessionId));
        Assert.Equal(id, pair.Server.GetSeqState(pair.ClientEnd)!.SessionId);
        Assert.Equal(id, pair.Client.GetSeqState(pair.ServerEnd)!.SessionId);

        // Once the server answered the confirmation, the client repeats nothing.
        var sent = pair.ClientSock.Sent.Count;
        // More than three repeat periods of 300 ms pass, so a confirmation still being repeated
        // would show up in the count.
        pair.Clock.Advance(1000);
        pair.Pump();
        Assert.Equal(sent, pair.ClientSock.Sent.Count);
        Assert.Single(pair.ServerEvents.Connected);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void A_lost_confirmation_is_repeated_until_the_server_answers()
    {
        var pair = new MemoryPair(connect: false);
        var header = new PacketHeader();
        var lost = 0;
        // Loses the client's first two datagrams with a session id. The request has id 0 and
        // passes, so the handshake fails just at its last step.
        pair.ClientSock.Lose = data =>
        {
            header.Strip();
            header.Init(data, 0, data.Length);
            if (header.SessionId == 0 || lost == 2) return false;
            lost++;
            return true;
        };
        pair.Client.Connect(IPAddress.Loopback, pair.ServerEnd.Port);
        pair.Drain();
        // The two sides disagree at this point: the client took the offer, while the server has no
        // session until a confirmation arrives.
        Assert.Equal(NetwynState.Connected, pair.Client.State);
        Assert.Equal(0, pair.Server.PeerCount);
        // The first confirmation was lost during the drain and the first repeat is lost here. The
        // second repeat opens the session, and the third round shows that it is opened once.
        for (var i = 0; i < 3; i++)
        {
            pair.Clock.Advance(pair.Client.ConnectRequestResendPeriod);
            pair.Pump(1);
        }
        Assert.Equal(2, lost);
        Assert.Equal([pair.ClientEnd], pair.ServerEvents.Connected);
        pair.Client.Send(pair.ServerEnd, [5], 0, 1, reliable: true);
        pair.Pump();
        Assert.Equal([5], Assert.Single(pair.ToServer).Data);
        pair.AssertNothingLeaks();
    }

    /// <summary>
    /// A datagram takes 1100 payload bytes, so the count is the length divided by 1100, rounded up:
    /// 65536 / 1100 = 59.6 gives 60.
    /// </summary>
    [Theory]
    [InlineData(1100, 1)]
    [InlineData(1101, 2)]
    [InlineData(2200, 2)]
    [InlineData(2201, 3)]
    [InlineData(65536, 60)]
    public void Messages_fragment_only_beyond_one_datagram(int length, int datagrams)
    {
        var pair = new MemoryPair();
        var sentBefore = pair.ClientSock.Sent.Count;
        var message = Message(length, length);
        pair.Client.Send(pair.ServerEnd, message, 0, length, reliable: true);
        Assert.Equal(datagrams, pair.ClientSock.Sent.Count - sentBefore);
        // The limit is 1100 payload bytes plus at most 14 bytes of header for a fragment.
        Assert.All(pair.ClientSock.Sent.Skip(sentBefore), d => Assert.True(d.Data.Length <= 1114));
        pair.Pump();
        Assert.Equal(message, Assert.Single(pair.ToServer).Data);
        Assert.Equal(0, pair.Client.GetSeqState(pair.ServerEnd)!.NotAckedCount);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void Queued_acks_ride_on_fragments_and_shrink_their_payload()
    {
        var pair = new MemoryPair();
        for (var i = 0; i < 300; i++) pair.Server.Send(pair.ClientEnd, [(byte)i], 0, 1, reliable: true);
        // Drain and not Pump: the client's timed work would send the acknowledgements by
        // themselves, and they are meant to stay queued for the message below. At two bytes each,
        // 300 of them make a load of 600.
        pair.Drain();
        Assert.Equal(300, pair.ToClient.Count);
        Assert.Equal(600, pair.Client.GetSeqState(pair.ServerEnd)!.FullAckLoad);

        var sentBefore = pair.ClientSock.Sent.Count;
        var message = Message(3000, 3);
        pair.Client.Send(pair.ServerEnd, message, 0, 3000, reliable: true);
        var fragments = pair.ClientSock.Sent.Skip(sentBefore).Select(d => (Header: Parse(d.Data), d.Data.Length)).ToList();
        // A datagram takes at most 255 acknowledgements, and they use up payload space: 1100 - 510
        // = 590, then 1100 - 90 = 1010 with the other 45. The 1400 bytes left fill 1100 and 300.
        Assert.Equal([590, 1010, 1100, 300], fragments.Select(f => f.Length - f.Header.HeaderLength));
        Assert.Equal([255, 45, 0, 0], fragments.Select(f => f.Header.Acks.Count));
        // Without acknowledgements 3000 bytes would fit in three fragments. The first header
        // already says four, so the split must be worked out before anything is sent.
        Assert.All(fragments, f => Assert.Equal(4, f.Header.FragCount));

        pair.Pump();
        Assert.Equal(message, Assert.Single(pair.ToServer).Data);
        Assert.Equal(0, pair.Server.GetSeqState(pair.ClientEnd)!.NotAckedCount);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void Nothing_is_sent_before_the_handshake_completes()
    {
        var pair = new MemoryPair(connect: false);
        pair.Client.Connect(IPAddress.Loopback, pair.ServerEnd.Port);
        pair.Client.Send(pair.ServerEnd, [1, 2, 3], 0, 3, reliable: true);
        pair.Server.Send(pair.ClientEnd, [1, 2, 3], 0, 3, reliable: false);
        // That one datagram is the connection request; both messages were discarded without an
        // error.
        Assert.Single(pair.ClientSock.Sent);
        Assert.Empty(pair.ServerSock.Sent);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void A_datagram_whose_length_field_disagrees_is_dropped_without_refreshing_the_peer()
    {
        var pair = new MemoryPair();
        var state = pair.Server.GetSeqState(pair.ClientEnd)!;
        var before = state.LastActive;
        pair.Clock.Advance(500);
        var header = new PacketHeader();
        header.SetSessionId(state.SessionId);
        header.SetSeqNum(0);
        // The length field promises four payload bytes and the datagram below has three. Address
        // and session id are right, so the length is the one reason to drop it.
        header.Length = (ushort)(header.HeaderLength + 4);
        var datagram = new byte[header.HeaderLength + 3];
        header.WriteTo(datagram, 0);
        pair.ServerSock.Inject(pair.ClientEnd, datagram);
        pair.Drain();
        Assert.Empty(pair.ToServer);
        // A dropped datagram must not count as a sign of life, or malformed traffic could hold a
        // silent session open.
        Assert.Equal(before, state.LastActive);
        Assert.Equal(1, pair.Server.DroppedDatagrams);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void A_header_that_runs_past_its_datagram_is_dropped_whatever_the_buffer_holds_beyond()
    {
        var pair = new MemoryPair();
        var id = pair.Server.GetSeqState(pair.ClientEnd)!.SessionId;
        var header = new PacketHeader();
        header.SetSessionId(id);
        header.SetSeqNum(77);
        // A hundred acknowledgements need 200 bytes, more than the 150 that are delivered, while
        // the length field set below agrees with those 150. The missing part can be noticed only
        // by checking the list against the datagram's end.
        for (var i = 0; i < 100; i++) header.AddAck(1);
        header.SetFrag(150, 0, 1);
        header.Length = 150;
        var full = new byte[header.HeaderLength];
        header.WriteTo(full, 0);

        // Leave a complete-looking header in the pooled buffer the next datagram will land in.
        var stale = pair.Pool.Get(150);
        full.CopyTo(stale, 0);
        pair.Pool.Put(stale);
        pair.ServerSock.Inject(pair.ClientEnd, full.AsSpan(0, 150));

        pair.Drain();
        Assert.Empty(pair.ToServer);
        Assert.Equal(1, pair.Server.DroppedDatagrams);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void An_unanswered_client_repeats_its_request_every_300_ms_then_times_out_once()
    {
        var pair = new MemoryPair(connect: false);
        // Nobody in the pair has this port, so the request stays unanswered. Connect sends the
        // first one at once, which is why the list starts with the current time.
        pair.Client.Connect(IPAddress.Loopback, 9);
        var requests = new List<int> { pair.Clock.Now };
        var start = pair.Clock.Now;
        for (var t = 0; t <= 12000; t += 50)
        {
            pair.Clock.Now = start + t;
            var sent = pair.ClientSock.Sent.Count;
            pair.Client.Tick();
            if (pair.ClientSock.Sent.Count > sent) requests.Add(pair.Clock.Now);
        }
        // The 50 ms steps divide 300 evenly, so the gaps are exact. Requests leave at multiples of
        // 300 ms, the last at 9900, since the attempt ends after 10 000. The loop runs on to 12
        // 000 to catch a second time-out report.
        var gaps = requests.Zip(requests.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.Equal(300, g));
        Assert.InRange(requests[^1] - start, 9750, 10000);
        Assert.Equal([(new IPEndPoint(IPAddress.Loopback, 9), DisconnectReason.Timeout)], pair.ClientEvents.Disconnected);
        Assert.Equal(NetwynState.NotConnected, pair.Client.State);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void A_silent_peer_is_dropped_after_the_connection_timeout()
    {
        var pair = new MemoryPair();
        // The limit is inclusive: after exactly 10 000 ms of silence the peer stays, one
        // millisecond later it goes.
        pair.Clock.Advance(10000);
        pair.Server.Tick();
        Assert.Equal(1, pair.Server.PeerCount);
        pair.Clock.Advance(1);
        pair.Server.Tick();
        Assert.Equal(0, pair.Server.PeerCount);
        Assert.Equal([(pair.ClientEnd, DisconnectReason.Timeout)], pair.ServerEvents.Disconnected);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void Reliable_messages_are_resent_until_acknowledged_and_delivered_once()
    {
        var pair = new MemoryPair();
        pair.Client.AckTimeout = 100;
        pair.ClientSock.BlackHole = true;
        pair.Client.Send(pair.ServerEnd, [7, 7], 0, 2, reliable: true);
        pair.Client.Send(pair.ServerEnd, [8], 0, 1, reliable: false);
        var sent = pair.ClientSock.Sent.Count;
        // Three rounds add three datagrams and not six, because the unreliable message is not
        // repeated. Each round passes the ack time-out of 100 ms, which caps the growing wait
        // between resends.
        for (var i = 0; i < 3; i++)
        {
            pair.Clock.Advance(101);
            pair.Client.Tick();
        }
        Assert.Equal(sent + 3, pair.ClientSock.Sent.Count);

        // The first copy arrives but its acknowledgement is lost: the resend must not deliver it again.
        pair.ClientSock.BlackHole = false;
        pair.ServerSock.BlackHole = true;
        pair.Clock.Advance(101);
        pair.Client.Tick();
        pair.Pump();
        // The server already has the message. It must acknowledge the next copy all the same, or
        // the client would go on resending, but must not deliver it a second time.
        pair.ServerSock.BlackHole = false;
        pair.Clock.Advance(101);
        pair.Pump();
        Assert.Equal([7, 7], Assert.Single(pair.ToServer).Data);
        Assert.Equal(0, pair.Client.GetSeqState(pair.ServerEnd)!.NotAckedCount);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void Disconnect_is_answered_and_the_peer_forgotten()
    {
        var pair = new MemoryPair();
        var id = pair.Server.GetSeqState(pair.ClientEnd)!.SessionId;
        pair.Client.Send(pair.ServerEnd, [1], 0, 1, reliable: true);
        pair.Client.Disconnect(pair.ServerEnd);
        // Sent after the disconnect, so it must not reach the server, whereas the message sent
        // before it still does.
        pair.Client.Send(pair.ServerEnd, [2], 0, 1, reliable: true);
        pair.Drain();

        // The server's answer repeats the session id. Receiving it is what ends the client's side,
        // hence the same reason on both ends.
        var answer = Parse(pair.ServerSock.Sent[^1].Data);
        Assert.Equal((PacketFlags.Disconnect, id), (answer.Flags, answer.SessionId));
        Assert.Equal([(pair.ClientEnd, DisconnectReason.InitiatedByPeer)], pair.ServerEvents.Disconnected);
        Assert.Equal([(pair.ServerEnd, DisconnectReason.InitiatedByPeer)], pair.ClientEvents.Disconnected);
        Assert.Equal([1], Assert.Single(pair.ToServer).Data);
        Assert.Equal((0, 0), (pair.Server.PeerCount, pair.Client.PeerCount));

        // The old session id no longer opens anything.
        var late = new PacketHeader();
        late.SetSessionId(id);
        late.SetSeqNum(5);
        late.Length = (ushort)(late.HeaderLength + 1);
        var datagram = new byte[late.Length];
        late.WriteTo(datagram, 0);
        pair.ServerSock.Inject(pair.ClientEnd, datagram);
        pair.Drain();
        Assert.Equal(0, pair.Server.PeerCount);
        Assert.Single(pair.ToServer);
        pair.AssertNothingLeaks();
    }

    /// <summary>
    /// With one loss the client's repeat gets through and both sides end by request. With every
    /// disconnect lost, both have to run into the time-out.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void A_lost_disconnect_still_ends_both_sides_within_the_connection_timeout(int lost)
    {
        var pair = new MemoryPair();
        var header = new PacketHeader();
        var dropped = 0;
        // Loses disconnects alone, up to the given number; whatever else the client sends would
        // still reach the server and could keep the session alive.
        pair.ClientSock.Lose = data =>
        {
            header.Strip();
            header.Init(data, 0, data.Length);
            if (!header.Has(PacketFlags.Disconnect) || dropped == lost) return false;
            dropped++;
            return true;
        };
        pair.Client.Disconnect(pair.ServerEnd);

        // The server, unaware, keeps talking; the client must neither take that as life nor keep the server alive.
        var start = pair.Clock.Now;
        // Steps of 100 ms: the check still passes at 10 000, the next step reaches 10 100, and by
        // then both sides must have given up or the following check fails.
        while (pair.ServerEvents.Disconnected.Count + pair.ClientEvents.Disconnected.Count < 2)
        {
            Assert.True(pair.Clock.Now - start <= pair.Server.ConnectionTimeout, "still connected after the time-out");
            pair.Server.Send(pair.ClientEnd, [1], 0, 1, reliable: true);
            pair.Clock.Advance(100);
            pair.Pump(1);
        }
        var reason = lost == 1 ? DisconnectReason.InitiatedByPeer : DisconnectReason.Timeout;
        Assert.Equal([(pair.ClientEnd, reason)], pair.ServerEvents.Disconnected);
        Assert.Equal([(pair.ServerEnd, reason)], pair.ClientEvents.Disconnected);
        Assert.Empty(pair.ToClient);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void A_message_needing_more_than_65535_fragments_is_refused_before_anything_is_sent()
    {
        var pair = new MemoryPair();
        pair.Client.MaxPayload = SmartSock.MinPayloadLimit;
        var sent = pair.ClientSock.Sent.Count;
        // One byte more than 65 535 full fragments, so 65 536 would be needed, one above what a
        // 16-bit count can hold. The smallest payload limit keeps the array as small as possible.
        var huge = new byte[65535 * SmartSock.MinPayloadLimit + 1];
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => pair.Client.Send(pair.ServerEnd, huge, 0, huge.Length, reliable: true));
        Assert.Equal("length", e.ParamName);
        Assert.Equal(sent, pair.ClientSock.Sent.Count);
        // One byte less fits exactly: each of the 65 535 fragments is full. It goes out
        // unreliably, so no copies are kept for resending.
        pair.Client.Send(pair.ServerEnd, huge, 0, huge.Length - 1, reliable: false);
        Assert.Equal(sent + 65535, pair.ClientSock.Sent.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => pair.Client.MaxPayload = SmartSock.MaxPayloadLimit + 1);
        // An offset of 10 with the full length would run past the end of the array.
        Assert.Throws<ArgumentOutOfRangeException>(() => pair.Client.Send(pair.ServerEnd, huge, 10, huge.Length, reliable: false));
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void Dropped_datagrams_are_reported_at_most_every_two_seconds()
    {
        var pair = new MemoryPair();
        var stranger = new IPEndPoint(IPAddress.Loopback, 1234);
        void Junk(int n)
        {
            // The first two bytes are the length field and read as 513, low byte first, which does
            // not match the six bytes sent, so each of these is dropped.
            for (var i = 0; i < n; i++) pair.ServerSock.Inject(stranger, [1, 2, 3, (byte)i, 5, 6]);
            pair.Drain();
        }
        Junk(50);
        pair.Clock.Advance(1999);
        Junk(50);
        pair.Server.Tick();
        Assert.Single(pair.ServerLog.Lines);
        pair.Clock.Advance(1);
        pair.Server.Tick();
        Assert.Equal(2, pair.ServerLog.Lines.Count);
        // The first drop is reported at once. The other 49 and the second 50 collect until two
        // seconds have passed, and the next Tick reports them together as 99.
        Assert.Contains("99", pair.ServerLog.Lines[1]);
        Assert.Equal(100, pair.Server.DroppedDatagrams);
        pair.AssertNothingLeaks();
    }

    /// <summary>
    /// The order of the arguments does not matter. In the first case the plain difference is
    /// 2147483595, so large that it is taken for a wrap and folded to int.MaxValue - 2147483595 =
    /// 52. In the last case the subtraction itself overflows to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 2147483600, 52)]
    [InlineData(1000, 400, 600)]
    [InlineData(400, 1000, 600)]
    [InlineData(-5, 5, 10)]
    [InlineData(int.MinValue, int.MaxValue, 1)]
    public void TimeDelta_folds_a_wrapped_counter(int t1, int t2, int expected) =>
        Assert.Equal(expected, SmartSock.TimeDelta(t1, t2));
}
