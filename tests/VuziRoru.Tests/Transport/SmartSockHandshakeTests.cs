/*
 * Exercises how a SmartSock server opens, replaces and protects a session. A connect request with
 * session id 0 is answered with an offered id, and the peer counts as connected once it uses that
 * id. Datagram builds raw packets for the tests that speak for a client by hand, while the others
 * use the client of a MemoryPair. Injected packets wait in the server's inbox until the pair is
 * drained or pumped, so assertions come after that.
 */
using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class SmartSockHandshakeTests
{
    static byte[] Datagram(ushort sessionId, Action<PacketHeader> shape, int payload = 0)
    {
        var header = new PacketHeader();
        header.SetSessionId(sessionId);
        shape(header);
        // Set after shape has run, because the fields it adds change HeaderLength.
        header.Length = (ushort)(header.HeaderLength + payload);
        var bytes = new byte[header.Length];
        header.WriteTo(bytes, 0);
        return bytes;
    }

    static void Collect(SmartSock sock, List<byte[]> into, BufferPoolBase pool)
    {
        while (sock.Receive(out var packet))
        {
            // The bytes are copied before the buffer goes back, since the pool may hand the same
            // array to the next packet.
            into.Add(packet.Buffer.AsSpan(packet.Offset, packet.Length).ToArray());
            pool.Put(packet.Buffer);
        }
    }

    [Fact]
    public void A_client_restarted_on_the_same_end_point_gets_a_fresh_session_and_loses_nothing()
    {
        var pair = new MemoryPair();
        // These use up the first sequence numbers of the old session. If the server kept it, the
        // restarted client's first messages would look like duplicates and vanish.
        for (var i = 0; i < 10; i++) pair.Client.Send(pair.ServerEnd, [(byte)i], 0, 1, reliable: true);
        pair.Pump();
        Assert.Equal(10, pair.ToServer.Count);
        var oldId = pair.Server.GetSeqState(pair.ClientEnd)!.SessionId;

        // Same address and port, fresh sequence numbers: the old process is gone without a word.
        pair.Client.Close();
        var sock = new MemorySock(pair.Net, pair.ClientEnd);
        var restarted = new SmartSock(pair.Pool, sock, null) { Clock = () => pair.Clock.Now };
        var atServer = new List<byte[]>();
        void Pump()
        {
            for (var round = 0; round < 3; round++)
            {
                // Either side's receiving can queue datagrams for the other, so this runs until
                // both inboxes are empty. Tick then sends what was held back, such as acks, which
                // the next round delivers.
                while (pair.ServerSock.InboxCount + sock.InboxCount > 0)
                {
                    Collect(pair.Server, atServer, pair.Pool);
                    // What the restarted client receives is of no interest, but collecting it
                    // still returns the buffers to the pool.
                    Collect(restarted, [], pair.Pool);
                }
                pair.Server.Tick();
                restarted.Tick();
            }
        }
        restarted.Connect(IPAddress.Loopback, pair.ServerEnd.Port);
        Pump();
        Assert.Equal(NetwynState.Connected, restarted.State);
        for (var i = 0; i < 100; i++) restarted.Send(pair.ServerEnd, [(byte)i, 1], 0, 2, reliable: true);
        Pump();

        Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)i), atServer.Select(m => m[0]));
        var newId = pair.Server.GetSeqState(pair.ClientEnd)!.SessionId;
        Assert.NotEqual(oldId, newId);
        Assert.Equal(newId, restarted.GetSeqState(pair.ServerEnd)!.SessionId);
        Assert.Equal([pair.ClientEnd, pair.ClientEnd], pair.ServerEvents.Connected);
        // The server reports the old session as ended by the peer although no disconnect was sent:
        // the new handshake on the same end point is what ends it.
        Assert.Equal([(pair.ClientEnd, DisconnectReason.InitiatedByPeer)], pair.ServerEvents.Disconnected);
        pair.Server.Close();
        restarted.Close();
        Assert.Equal(0, pair.Pool.Outstanding);
    }

    [Fact]
    public void Sending_before_connecting_neither_blocks_the_handshake_nor_starts_a_storm()
    {
        var pair = new MemoryPair(connect: false);
        pair.Server.Send(pair.ClientEnd, [1, 2, 3], 0, 3, reliable: true);
        pair.Client.Send(pair.ServerEnd, [1, 2, 3], 0, 3, reliable: false);
        // Sending to an unknown end point must not create a peer on either side, or the later
        // handshake would meet a half-made session.
        Assert.Equal((0, 0), (pair.Server.PeerCount, pair.Client.PeerCount));

        pair.Client.Connect(IPAddress.Loopback, pair.ServerEnd.Port);
        // Rounds rather than draining: a storm would never drain.
        for (var round = 0; round < 100; round++)
        {
            pair.Server.Receive(out _);
            pair.Client.Receive(out _);
            pair.Server.Tick();
            pair.Client.Tick();
        }
        Assert.Equal(NetwynState.Connected, pair.Client.State);
        Assert.Equal([pair.ClientEnd], pair.ServerEvents.Connected);
        // Counts both directions over 100 rounds; replies that provoke replies would push the
        // total far beyond six.
        Assert.InRange(pair.ClientSock.Sent.Count + pair.ServerSock.Sent.Count, 4, 6);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void Guessing_the_session_id_from_the_clients_address_is_cut_short_and_far_sequence_numbers_are_refused()
    {
        var pair = new MemoryPair();
        pair.Client.Send(pair.ServerEnd, [1], 0, 1, reliable: true);
        pair.Pump();
        var id = pair.Server.GetSeqState(pair.ClientEnd)!.SessionId;

        // Every id as a forged disconnect, the real one last, faster than the limit's window passes.
        for (var k = 1; k <= 65536; k++)
        {
            // The cast wraps past 65535, so k = 65536 gives id itself and the real id comes last.
            // Zero is skipped, being the id of a peer that has none yet.
            var guess = (ushort)(id + k);
            if (guess == 0) continue;
            pair.ServerSock.Inject(pair.ClientEnd, Datagram(guess, h => h.SetDisconnect()));
            if (k % 1000 == 0) pair.Drain();
        }
        // 65536 is not a multiple of 1000, so the last 536 steps, the real id among them, are
        // handled only here.
        pair.Drain();
        // Even the correct id has no effect by now: so many wrong ones came from this end point
        // within one window that its disconnect is ignored too.
        Assert.Empty(pair.ServerEvents.Disconnected);
        Assert.Equal(1, pair.Server.PeerCount);

        // With the real id, data and a disconnect far ahead of anything the client sent are no better.
        pair.Clock.Advance(TransportLimits.WrongIdWindow);
        pair.ServerSock.Inject(pair.ClientEnd, Datagram(id, h => { h.SetSeqNum(30000); h.SetNeedAck(); }, 4));
        pair.ServerSock.Inject(pair.ClientEnd, Datagram(id, h => { h.SetSeqNum(40000); h.SetDisconnect(); }));
        pair.Drain();
        Assert.Single(pair.ToServer);
        Assert.Empty(pair.ServerEvents.Disconnected);

        pair.Clock.Advance(TransportLimits.WrongIdWindow);
        pair.Client.Send(pair.ServerEnd, [2], 0, 1, reliable: true);
        pair.Pump();
        // The genuine client still gets through with its next number, so neither the guesses nor
        // the refused packets moved the server's sequence state.
        Assert.Equal([2], pair.ToServer[^1].Data);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void A_client_that_sends_data_straight_after_the_response_is_taken_as_confirmed()
    {
        // Clients that do not confirm their id speak first with data; the offered id is enough.
        var pair = new MemoryPair(connect: false);
        var client = new IPEndPoint(IPAddress.Loopback, 7777);
        pair.ServerSock.Inject(client, Datagram(0, h => h.SetConnect()));
        pair.Drain();
        var offer = new PacketHeader();
        // The latest datagram the server sent is its response, and its header carries the offered
        // session id.
        offer.Init(pair.ServerSock.Sent[^1].Data, 0);
        pair.ServerSock.Inject(client, Datagram(offer.SessionId, h => { h.SetSeqNum(0); h.SetNeedAck(); }, 3));
        pair.Drain();
        Assert.Equal([client], pair.ServerEvents.Connected);
        Assert.Equal(3, Assert.Single(pair.ToServer).Data.Length);
        // A made-up id from another port opens nothing.
        pair.ServerSock.Inject(new IPEndPoint(IPAddress.Loopback, 7778), Datagram(offer.SessionId, h => h.SetSeqNum(0), 3));
        pair.Drain();
        Assert.Equal(1, pair.Server.PeerCount);
        pair.AssertNothingLeaks();
    }
}
