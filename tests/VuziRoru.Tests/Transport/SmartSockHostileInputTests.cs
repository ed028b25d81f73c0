/*
 * Exercises one listening SmartSock against datagrams it should not accept, while real clients use
 * it over loopback. The constructor wraps the server's real socket in an InjectingSock and starts
 * listening, so the server has both sources to read: datagrams from the network and those a test
 * queues with Inject. Injected datagrams do nothing until DrainServer or a pump makes the server
 * read them, and time-outs need a clock advance followed by Tick. Tests usually open a session
 * with ConnectAndExchange, inject, drain, check the server's counters, and end by closing each
 * socket and checking that the pools got everything back.
 */
using System.Net;
using System.Net.Sockets;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

/// <summary>
/// A listening smart socket on a real loopback port, with forged datagrams delivered in front of real ones. The
/// server's clock moves only when a test says so: time-outs then fall where the test puts them, however slowly the
/// machine runs.
/// </summary>
public class SmartSockHostileInputTests
{
    /// <summary>
    /// Shared by the server, its injecting socket and the clients, so an outstanding count of zero
    /// speaks for all of them at once.
    /// </summary>
    readonly ByteBufferPool _pool = new();
    readonly ManualClock _clock = new();
    readonly RecordingReceiver _serverEvents = new();
    readonly ListLogger _serverLog = new();
    readonly InjectingSock _serverSock;
    readonly SmartSock _server;
    readonly List<Loopback.Message> _atServer = [];

    public SmartSockHostileInputTests()
    {
        _serverSock = new InjectingSock(Loopback.Open("bare", _pool), _pool);
        // Only the server gets the manual clock. The clients made below keep their default one, so
        // their resends go on while the server's time stands still.
        _server = new SmartSock(_pool, _serverSock, _serverEvents, _serverLog) { Clock = () => _clock.Now };
        // Port 0 lets the system pick a free port, which Port reads back once the socket is bound.
        _server.Listen(0);
    }

    int Port => _server.LocalEndPoint!.Port;

    /// <summary>
    /// Reads until the injected queue is empty. Assertions on counters or replies are meaningful
    /// only after this, because Inject by itself runs no server code.
    /// </summary>
    void DrainServer()
    {
        while (_serverSock.Pending > 0) Loopback.Collect(_server, _pool, _atServer);
    }

    /// <summary>Connects a real client, exchanges a few messages both ways and returns it still connected.</summary>
    (SmartSock Client, List<Loopback.Message> Inbox) ConnectAndExchange(int messages = 20)
    {
        var client = new SmartSock(_pool, Loopback.Open("bare", _pool), null);
        List<Loopback.Message> atClient = [];
        var both = new[] { (_server, _atServer), (client, atClient) };
        client.Connect(IPAddress.Loopback, Port);
        Loopback.PumpUntil(() => client.State == NetwynState.Connected, 5000, _pool, both);
        var serverEnd = client.RemoteEndPoint!;
        // The wait below compares the total count, and the client's address is taken from the
        // first entry, so messages from earlier traffic must be gone.
        _atServer.Clear();
        for (var i = 0; i < messages; i++)
        {
            // Lengths grow by 300 from 10 bytes. With the default payload of 1100 bytes, number 4
            // (1210 bytes) is the first to need fragments, so even the five-message callers cover
            // reassembly.
            var body = Loopback.Body(i, 10 + i * 300);
            client.Send(serverEnd, body, 0, body.Length, reliable: true);
        }
        Loopback.PumpUntil(() => _atServer.Count == messages, 5000, _pool, both);
        Assert.All(_atServer, m => Assert.True(Loopback.IsIntact(m.Data, out _)));
        // The server knows the client by the address its datagrams come from, so that address is
        // read from a received message and not from the client.
        var clientEnd = _atServer[0].From;
        _server.Send(clientEnd, [9, 8, 7], 0, 3, reliable: true);
        Loopback.PumpUntil(() => atClient.Count == 1, 5000, _pool, both);
        // Waits until neither side has an unacknowledged message. A test can then count pending
        // messages and buffers from zero, without leftovers of this exchange.
        Loopback.PumpUntil(() => client.GetSeqState(serverEnd)!.NotAckedCount == 0 && _server.GetSeqState(clientEnd)!.NotAckedCount == 0, 5000, _pool, both);
        _atServer.Clear();
        atClient.Clear();
        return (client, atClient);
    }

    /// <summary>
    /// Closes every socket before looking at the pools, since open sockets may still hold buffers
    /// of the shared pool. The caller must pass each client that is still open; the other three
    /// pools belong to the server alone.
    /// </summary>
    void CloseAndCheckNothingLeaks(params SmartSock[] clients)
    {
        _server.Close();
        foreach (var client in clients) client.Close();
        Assert.Equal(0, _pool.Outstanding);
        Assert.Equal(0, _server.SeqStatesPool.Outstanding);
        Assert.Equal(0, _server.HeadersPool.Outstanding);
        Assert.Equal(0, _server.FragPacketsPool.Outstanding);
    }

    /// <summary>
    /// Builds a datagram whose length field agrees with its size. The length is set after the shape
    /// callback because each field added there makes the header longer. Payload bytes stay zero;
    /// with session id 0 and just the connect flag the result is the 5-byte handshake request.
    /// </summary>
    static byte[] Datagram(ushort sessionId, Action<PacketHeader> shape, int payload = 0)
    {
        var header = new PacketHeader();
        header.SetSessionId(sessionId);
        shape(header);
        header.Length = (ushort)(header.HeaderLength + payload);
        var bytes = new byte[header.Length];
        header.WriteTo(bytes, 0);
        return bytes;
    }

    /// <summary>
    /// Sends 200 000 malformed or forged datagrams, about a quarter of them under a connected
    /// client's address, and then checks that states and buffers are gone, the log stayed short and
    /// a new client can still connect.
    /// </summary>
    [Fact]
    public void Fuzzed_datagrams_change_nothing_that_matters()
    {
        var (victim, _) = ConnectAndExchange();
        var victimEnd = _serverEvents.Connected[0];
        var realId = _server.GetSeqState(victimEnd)!.SessionId;
        // Short time-outs let sessions and half-built messages expire many times during the run:
        // each batch moves the clock 100 ms, so ten batches span the connection time-out and five
        // the fragment time-out.
        _server.ConnectionTimeout = 1000;
        _server.FragmentTimeout = 500;

        var start = _clock.Now;
        var random = new Random(1234);
        // Large enough for the longest generated header plus payload, and also the upper limit for
        // the purely random datagrams.
        var scratch = new byte[16 * 1024];
        // One well-formed datagram for each kind of traffic: request, reliable message, fragment,
        // acknowledgements and disconnect. The fuzz mutates these, so that many forgeries differ
        // from a valid datagram by a few bits.
        var samples = new List<byte[]>
        {
            Datagram(0, h => h.SetConnect()),
            Datagram(realId, h => { h.SetSeqNum(3); h.SetNeedAck(); }, 40),
            Datagram(realId, h => { h.SetSeqNum(4); h.SetFrag(2, 1, 3); h.SetNeedAck(); }, 200),
            Datagram(realId, h => { h.AddAck(1); h.AddAck(2); }),
            Datagram(realId, h => h.SetDisconnect()),
        };
        for (var i = 0; i < 200_000; i++)
        {
            // Strangers never use 127.0.0.1, where a real client could later get the same port and lose its replies.
            var from = random.Next(4) == 0 ? victimEnd : new IPEndPoint(new IPAddress([127, 0, 0, (byte)random.Next(2, 255)]), random.Next(1, 65536));
            var length = FillFuzz(random, scratch, samples, realId);
            _serverSock.Inject(from, scratch.AsSpan(0, length), realSender: from.Equals(victimEnd));
            // Works in batches of 1000: the server reads the batch, then time moves and Tick runs
            // the expiry, and the delivered messages are dropped so that the list does not grow
            // through the whole run.
            if (_serverSock.Pending >= 1000)
            {
                DrainServer();
                _clock.Advance(100);
                _server.Tick();
                ReturnMessages();
                // Forged disconnects end the victim's session; open a new one so forged traffic keeps reaching a live state.
                if (_server.GetSeqState(victimEnd) == null) realId = Reconnect(victimEnd) ?? realId;
            }
        }
        DrainServer();
        ReturnMessages();
        // Strangers get 5-byte control datagrams only, but for the odd one whose random id hit the id it was offered
        // (a chance of 2 in 65 535 per datagram, which the 16-bit id allows).
        var lucky = _serverSock.Replies.Where(r => r.Length != 5).Select(r => r.To).Distinct().Count();
        // About 150 000 datagrams come from strangers, and 150 000 × 2 / 65 535 gives between 4
        // and 5 expected hits, so 20 leaves ample room for chance while a server that answers
        // strangers freely would fail.
        Assert.InRange(lucky, 0, 20);

        // Every half-open state the fuzz made expires, and nothing is left holding a buffer.
        _clock.Advance(_server.ConnectionTimeout + 1);
        _server.Tick();
        Assert.Equal(0, _server.PeerCount);
        // Holds although the victim's client is still open: its messages were acknowledged before
        // the fuzz began, so it has no buffer waiting for a resend.
        Assert.Equal(0, _pool.Outstanding);
        Assert.Equal(0, _server.SeqStatesPool.Outstanding);
        // More than half must have been rejected, which shows that the fuzz really reached the
        // server's checks.
        Assert.True(_server.DroppedDatagrams > 100_000, $"only {_server.DroppedDatagrams} dropped");
        // Drops are logged at most once per two seconds of server time. Some 200 batches of 100 ms
        // plus the final 1001 ms make about 21 seconds, which allows 11 lines.
        Assert.InRange(_serverLog.Lines.Count, 1, 1 + (_clock.Now - start) / 2000);

        var (client, _) = ConnectAndExchange();
        CloseAndCheckNothingLeaks(client, victim);
    }

    /// <summary>
    /// Forgets the messages delivered so far. It empties the list and hands nothing to a pool.
    /// </summary>
    void ReturnMessages() => _atServer.Clear();

    /// <summary>Requests a session for a real sender and confirms the offered id; its id, if the server took it.</summary>
    ushort? Reconnect(IPEndPoint from)
    {
        // The request must be processed before the next step, because the offer is read from the
        // last datagram the server sent. Confirming that id opens the session. The result is null
        // when the server holds no state for the address afterwards, and the caller then keeps its
        // old id.
        _serverSock.Inject(from, Datagram(0, h => h.SetConnect()), realSender: true);
        DrainServer();
        var offer = new PacketHeader();
        offer.Init(_serverSock.Sent[^1], 0);
        _serverSock.Inject(from, Datagram(offer.SessionId, h => h.SetConnect()), realSender: true);
        DrainServer();
        return _server.GetSeqState(from)?.SessionId;
    }

    /// <summary>Random bytes, a mutated real datagram, a header with hostile fields, or one cut short of its own acks.</summary>
    static int FillFuzz(Random random, byte[] scratch, List<byte[]> samples, ushort realId)
    {
        // Each of the four kinds is equally likely; the default branch takes the remaining value,
        // 2.
        switch (random.Next(4))
        {
            case 3:
            {
                // The ack list claims more bytes than the datagram has, while the length field agrees with the size.
                var header = new PacketHeader();
                header.SetSessionId(realId);
                header.SetSeqNum((ushort)random.Next(65536));
                for (var n = random.Next(1, 256); n > 0; n--) header.AddAck((ushort)random.Next(65536));
                if (random.Next(2) == 0) header.SetFrag((ushort)random.Next(100, 200), 0, 1);
                if (random.Next(2) == 0) header.SetNeedAck();
                header.WriteTo(scratch, 0);
                // At least the five fixed bytes survive and at least one byte of the header is
                // missing.
                var length = random.Next(5, header.HeaderLength);
                // Overwrites the length field with the cut size. Without this the datagram would
                // already fail the length comparison and the ack list's own bounds would go
                // untested.
                PacketHeader.WriteUInt16((ushort)length, scratch, 0);
                return length;
            }
            case 0:
            {
                var length = random.Next(1, scratch.Length + 1);
                random.NextBytes(scratch.AsSpan(0, length));
                return length;
            }
            case 1:
            {
                var sample = samples[random.Next(samples.Count)];
                // Up to six bytes shorter or longer than the sample, but at least one: a 5-byte
                // request becomes 1 to 11 bytes.
                var length = Math.Clamp(sample.Length + random.Next(-6, 7), 1, scratch.Length);
                // Random bytes go in first and the sample is copied over them, so whatever extends
                // past the sample is noise and not a remnant of the previous datagram in the
                // scratch buffer.
                random.NextBytes(scratch.AsSpan(0, length));
                sample.AsSpan(0, Math.Min(length, sample.Length)).CopyTo(scratch);
                for (var flips = random.Next(1, 4); flips > 0; flips--) scratch[random.Next(length)] ^= (byte)(1 << random.Next(8));
                // Half of the mutants get a matching length field, after the bit flips so that
                // these cannot spoil it, and thus get beyond the length check to the parsing
                // behind it.
                if (random.Next(2) == 0) PacketHeader.WriteUInt16((ushort)length, scratch, 0);
                return length;
            }
            default:
            {
                var header = new PacketHeader();
                header.SetSessionId(random.Next(3) switch { 0 => 0, 1 => realId, _ => (ushort)random.Next(65536) });
                // One draw decides about each field by its own flag bit, so combinations come up
                // that a normal exchange would not contain.
                var flags = random.Next(64);
                if ((flags & PacketFlags.SeqNum) != 0) header.SetSeqNum((ushort)random.Next(65536));
                if ((flags & PacketFlags.Acks) != 0) for (var n = random.Next(256); n > 0; n--) header.AddAck((ushort)random.Next(65536));
                // The first value comes from a small range so that forged fragments meet under the
                // same number. The second can be -2, which the cast turns into 65534, and the
                // third can be 0 or lie below the second.
                if ((flags & PacketFlags.Fragment) != 0) header.SetFrag((ushort)random.Next(8), (ushort)random.Next(-2, 6), (ushort)random.Next(0, 5));
                if ((flags & PacketFlags.Connect) != 0) header.SetConnect();
                if ((flags & PacketFlags.NeedAck) != 0) header.SetNeedAck();
                if ((flags & PacketFlags.Disconnect) != 0) header.SetDisconnect();
                var payload = random.Next(0, 1200);
                // Computed once all fields are in, because they determine the header's length.
                // Writing the total into the length field lets these datagrams pass the size
                // comparison, so it is the fields that get judged.
                var length = header.HeaderLength + payload;
                header.Length = (ushort)length;
                header.WriteTo(scratch, 0);
                random.NextBytes(scratch.AsSpan(header.HeaderLength, payload));
                return length;
            }
        }
    }

    /// <summary>
    /// Ten thousand handshake requests that are never confirmed must cost the server no session
    /// state, before and after a real client has used it.
    /// </summary>
    [Fact]
    public void A_handshake_flood_expires_and_leaves_room_for_a_real_client()
    {
        _server.ConnectionTimeout = 400;
        var request = Datagram(0, h => h.SetConnect());
        void Flood()
        {
            // Each request has its own port, 10 000 to 19 999, so the server sees 10 000 different
            // peers.
            for (var i = 0; i < 10_000; i++) _serverSock.Inject(new IPEndPoint(IPAddress.Loopback, 10_000 + i), request);
            DrainServer();
        }

        Flood();
        // Answered, each with one datagram no longer than the request, and nothing kept or reported.
        Assert.Equal(0, _server.PeerCount);
        // Created counts states ever made, which is stricter than Outstanding: it also rules out a
        // state that was created and returned at once.
        Assert.Equal(0, _server.SeqStatesPool.Created);
        Assert.Empty(_serverEvents.Connected);
        Assert.Equal(10_000, _serverSock.Replies.Count);
        Assert.All(_serverSock.Replies, r => Assert.True(r.Length <= request.Length));
        var (client, _) = ConnectAndExchange(5);
        Assert.Equal(1, _server.PeerCount);
        // Nothing makes the server read after this, so its session remains until the clock passes
        // the 400 ms below and Tick ends it as a time-out.
        client.Close();

        _clock.Advance(401);
        _server.Tick();
        Assert.Equal(0, _server.PeerCount);
        Assert.Equal([DisconnectReason.Timeout], _serverEvents.Disconnected.Select(d => d.Reason));
        // Still one: of 10 001 peers, the single client that confirmed its offer got a state.
        Assert.Equal(1, _server.SeqStatesPool.Created);
        Assert.Equal(0, _pool.Outstanding);

        var (again, _) = ConnectAndExchange(5);
        CloseAndCheckNothingLeaks(again);
    }

    /// <summary>
    /// Tries every session id but the right one from the client's address, then the right id from
    /// another port. Neither may deliver, acknowledge or end anything in the real session.
    /// </summary>
    [Fact]
    public void Spoofed_datagrams_are_dropped_and_the_real_session_carries_on()
    {
        var (client, atClient) = ConnectAndExchange();
        var clientEnd = _serverEvents.Connected[0];
        var serverEnd = client.RemoteEndPoint!;
        var serverState = _server.GetSeqState(clientEnd)!;
        var realId = serverState.SessionId;

        // Reliable messages to the client that it has not acknowledged yet: forged acks must not release them.
        for (var i = 0; i < 5; i++) _server.Send(clientEnd, [(byte)i], 0, 1, reliable: true);
        Assert.Equal(5, serverState.NotAckedCount);
        // The exchange above already used sequence number 0 towards the client, so these five
        // messages carry 1 to 5.
        var pending = Enumerable.Range(0, 5).Select(i => (ushort)(1 + i)).ToList();

        var dropped = _server.DroppedDatagrams;
        var forged = 0;
        // The counter is an int because a ushort would wrap to 0 after 65535 and the loop would
        // not end. Leaving out the real id makes 65 535 guesses, spread over disconnects,
        // messages, acknowledgements and fragments.
        for (var id = 0; id <= 65535; id++)
        {
            if (id == realId) continue;
            var guess = (ushort)id;
            var datagram = (id % 4) switch
            {
                0 => Datagram(guess, h => h.SetDisconnect()),
                1 => Datagram(guess, h => { h.SetSeqNum((ushort)(id % 100)); h.SetNeedAck(); }, 8),
                2 => Datagram(guess, h => { foreach (var s in pending) h.AddAck(s); for (ushort s = 0; s < 40; s++) h.AddAck(s); }),
                _ => Datagram(guess, h => { h.SetSeqNum(900); h.SetFrag(3, 0, 1); }, 8),
            };
            _serverSock.Inject(clientEnd, datagram, realSender: true);
            forged++;
            if (_serverSock.Pending >= 1000) DrainServer();
        }
        DrainServer();

        // The real session id from a port that never connected.
        using (var other = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            var target = new IPEndPoint(IPAddress.Loopback, Port);
            foreach (var datagram in new[]
            {
                Datagram(realId, h => h.SetDisconnect()),
                Datagram(realId, h => { h.SetSeqNum(50); h.SetNeedAck(); }, 8),
                Datagram(realId, h => { for (ushort s = 0; s < 60; s++) h.AddAck(s); }),
            })
            {
                other.SendTo(datagram, target);
                forged++;
            }
            // These datagrams arrive on their own time, so the test waits for the count, which
            // must be exactly 65 535 + 3. The client is left out of the pump, or it would
            // acknowledge the five pending messages.
            Loopback.PumpUntil(() => _server.DroppedDatagrams - dropped == forged, 5000, _pool, (_server, _atServer));
        }

        Assert.Empty(_atServer);
        Assert.Empty(_serverEvents.Disconnected);
        Assert.Equal(1, _server.PeerCount);
        // The same object, not an equal one: a session closed and reopened in the meantime would
        // fail here.
        Assert.Same(serverState, _server.GetSeqState(clientEnd));
        Assert.Equal(realId, serverState.SessionId);
        Assert.Equal(5, serverState.NotAckedCount);

        // The guesses are over: the client's own datagrams count again once the limit's window has passed.
        _clock.Advance(TransportLimits.WrongIdWindow);
        var both = new[] { (_server, _atServer), (client, atClient) };
        Loopback.PumpUntil(() => atClient.Count == 5 && serverState.NotAckedCount == 0, 5000, _pool, both);
        for (var i = 0; i < 50; i++)
        {
            var body = Loopback.Body(1000 + i, 100);
            client.Send(serverEnd, body, 0, body.Length, reliable: true);
        }
        Loopback.PumpUntil(() => _atServer.Count == 50, 5000, _pool, both);
        Assert.All(_atServer, m => Assert.True(Loopback.IsIntact(m.Data, out _)));
        CloseAndCheckNothingLeaks(client);
    }
}
