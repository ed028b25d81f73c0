/*
 * Runs a client and a server SmartSock against each other over real loopback sockets, once for
 * each socket kind that Loopback.Open is given. The one test follows a connection from handshake
 * through echoes of growing size to disconnect. Neither socket works by itself here: each wait
 * pumps both, collects what arrives in one list per side, and fails the test if its condition does
 * not come true in time.
 */
using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class SmartSockLoopbackTests
{
    public static TheoryData<string> Kinds => new() { "bare", "thread" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Client_and_server_handshake_exchange_every_size_and_disconnect(string kind)
    {
        var pool = new ByteBufferPool();
        var serverEvents = new RecordingReceiver();
        var clientEvents = new RecordingReceiver();
        var server = new SmartSock(pool, Loopback.Open(kind, pool), serverEvents);
        var client = new SmartSock(pool, Loopback.Open(kind, pool), clientEvents);
        List<Loopback.Message> atServer = [], atClient = [];
        var both = new[] { (server, atServer), (client, atClient) };
        try
        {
            server.Listen(0);
            client.Connect(IPAddress.Loopback, server.LocalEndPoint!.Port);
            // Both conditions are needed. The client is connected as soon as it has the server's
            // offer, while the server reports the peer only after the client's confirmation
            // arrives.
            Loopback.PumpUntil(() => client.State == NetwynState.Connected && serverEvents.Connected.Count == 1, 5000, pool, both);
            var serverEnd = client.RemoteEndPoint!;
            var clientEnd = serverEvents.Connected[0];
            Assert.Equal(client.LocalEndPoint!.Port, clientEnd.Port);

            var random = new Random(7);
            // 1099, 1100 and 1101 surround the default payload of one datagram, so the split into
            // fragments begins at 1101. The largest size takes 60 datagrams.
            foreach (var size in new[] { 1, 2, 100, 1099, 1100, 1101, 5000, 25000, 65536 })
            {
                foreach (var reliable in new[] { true, false })
                {
                    var message = new byte[size];
                    random.NextBytes(message);
                    client.Send(serverEnd, message, 0, size, reliable);
                    Loopback.PumpUntil(() => atServer.Count > 0, 5000, pool, both);
                    // Single also catches a message delivered twice. The list is cleared after
                    // each check so that the next size starts from an empty one.
                    var got = Assert.Single(atServer);
                    Assert.Equal(clientEnd, got.From);
                    Assert.True(message.AsSpan().SequenceEqual(got.Data), $"{size} bytes, reliable {reliable}");
                    atServer.Clear();

                    server.Send(clientEnd, got.Data, 0, size, reliable);
                    Loopback.PumpUntil(() => atClient.Count > 0, 5000, pool, both);
                    Assert.True(message.AsSpan().SequenceEqual(Assert.Single(atClient).Data));
                    atClient.Clear();
                }
            }
            // With nothing left to acknowledge, the disconnect below is not mixed with resends.
            Loopback.PumpUntil(() => client.GetSeqState(serverEnd)!.NotAckedCount == 0 && server.GetSeqState(clientEnd)!.NotAckedCount == 0, 5000, pool, both);

            client.Disconnect(serverEnd);
            Loopback.PumpUntil(() => clientEvents.Disconnected.Count == 1 && serverEvents.Disconnected.Count == 1, 5000, pool, both);
            // The client reports this reason too, although it asked for the disconnect: its side
            // ends when the server's answering disconnect arrives.
            Assert.Equal(DisconnectReason.InitiatedByPeer, clientEvents.Disconnected[0].Reason);
            Assert.Equal((clientEnd, DisconnectReason.InitiatedByPeer), serverEvents.Disconnected[0]);
            Assert.Equal((0, 0), (client.PeerCount, server.PeerCount));
            Assert.Equal(NetwynState.NotConnected, client.State);
        }
        finally
        {
            server.Close();
            client.Close();
        }
        // Checked after both sockets are closed, since until then they may rightly hold buffers.
        Assert.Equal(0, pool.Outstanding);
    }
}
