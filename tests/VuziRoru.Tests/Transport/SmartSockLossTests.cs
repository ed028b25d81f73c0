/*
 * Checks the delivery guarantees of SmartSock when datagrams are lost, reordered or duplicated in
 * both directions. Every message carries a number in its body, and Count turns what the server
 * received into a tally per number. The test first sends and pumps until each reliable message has
 * been seen, then keeps pumping for a while so that late copies can show up, and only then judges
 * the tallies. It runs on real time, so both phases have a time limit.
 */
using System.Diagnostics;
using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class SmartSockLossTests
{
    [Theory]
    [InlineData(0.20, 0.04, 0.0, 11)]
    [InlineData(0.10, 0.0, 0.5, 12)]
    public void Reliable_messages_arrive_exactly_once_and_unreliable_ones_at_most_once(double loss, double reorder, double duplicate, int seed)
    {
        // The window bounds how much unacknowledged traffic the client may have under way; without
        // it the first pass would send all 5000 messages at once.
        const int reliableCount = 5000, unreliableCount = 2000, window = 200;
        var pool = new ByteBufferPool();
        // Different seeds keep the two directions from losing the same positions in their streams.
        // Each socket impairs what its own side sends.
        var serverSock = new LossySock(Loopback.Open("bare", pool), pool, seed, loss, reorder, duplicate);
        var clientSock = new LossySock(Loopback.Open("bare", pool), pool, seed + 100, loss, reorder, duplicate);
        // Thirty milliseconds instead of the defaults keeps recovery quick, for messages and for a
        // lost handshake request alike.
        var server = new SmartSock(pool, serverSock, null) { AckTimeout = 30 };
        var client = new SmartSock(pool, clientSock, null) { AckTimeout = 30, ConnectRequestResendPeriod = 30 };
        List<Loopback.Message> atServer = [], atClient = [];
        var both = new[] { (server, atServer), (client, atClient) };
        var random = new Random(seed);
        var reliableSeen = new int[reliableCount];
        var unreliableSeen = new int[unreliableCount];
        var corrupt = 0;

        // Numbers 0 to 4999 are reliable and 5000 to 6999 unreliable, so 5003 counts as unreliable
        // message 3. A damaged body or a number from 7000 up counts as corrupt.
        void Count()
        {
            foreach (var message in atServer)
            {
                if (!Loopback.IsIntact(message.Data, out var id)) corrupt++;
                else if (id >= reliableCount + unreliableCount) corrupt++;
                else if (id >= reliableCount) unreliableSeen[id - reliableCount]++;
                else reliableSeen[id]++;
            }
            atServer.Clear();
        }

        try
        {
            server.Listen(0);
            client.Connect(IPAddress.Loopback, server.LocalEndPoint!.Port);
            Loopback.PumpUntil(() => client.State == NetwynState.Connected, 10000, pool, both);
            var serverEnd = client.RemoteEndPoint!;
            var clientState = client.GetSeqState(serverEnd)!;

            int nextReliable = 0, nextUnreliable = 0;
            var watch = Stopwatch.StartNew();
            while (reliableSeen.Any(n => n == 0))
            {
                Assert.True(watch.ElapsedMilliseconds < 45000, $"{reliableSeen.Count(n => n == 0)} reliable messages still missing");
                while (clientState.NotAckedCount < window && nextReliable < reliableCount)
                {
                    // About one message in a hundred is larger than a datagram, up to 24
                    // fragments, so that losing a part of a message is tested as well.
                    var length = random.Next(100) == 0 ? random.Next(1101, 25 * 1024) : random.Next(4, 1000);
                    var body = Loopback.Body(nextReliable++, length);
                    client.Send(serverEnd, body, 0, body.Length, reliable: true);
                    // Two chances in five over 5000 reliable messages make about 2000 unreliable
                    // ones, spread through the stream and not bunched at its end.
                    if (nextUnreliable < unreliableCount && random.Next(5) < 2)
                    {
                        var extra = Loopback.Body(reliableCount + nextUnreliable++, random.Next(4, 3000));
                        client.Send(serverEnd, extra, 0, extra.Length, reliable: false);
                    }
                }
                foreach (var (sock, inbox) in both)
                {
                    sock.Tick();
                    Loopback.Collect(sock, pool, inbox);
                }
                Count();
                Thread.Sleep(0);
            }

            // Let the last resends and duplicates drain: nothing may arrive a second time.
            var settle = Stopwatch.StartNew();
            // Runs for at least ten ack time-outs, and longer while the client still waits for
            // acknowledgements.
            while (settle.ElapsedMilliseconds < 300 || clientState.NotAckedCount > 0)
            {
                Assert.True(settle.ElapsedMilliseconds < 10000, "acknowledgements never completed");
                foreach (var (sock, inbox) in both)
                {
                    sock.Tick();
                    Loopback.Collect(sock, pool, inbox);
                }
                Count();
                Thread.Sleep(1);
            }

            Assert.Equal(0, corrupt);
            Assert.All(reliableSeen, n => Assert.Equal(1, n));
            Assert.All(unreliableSeen, n => Assert.InRange(n, 0, 1));
            // Nothing repairs a lost unreliable fragment: at 20% loss a message of three datagrams
            // arrives whole about half the time (0.8³ = 0.51). More than 666 of 2000 must arrive,
            // or the at-most-once check would prove little.
            Assert.True(unreliableSeen.Count(n => n == 1) > unreliableCount / 3, "too few unreliable messages arrived to judge");
            Assert.True(serverSock.Lost + clientSock.Lost > 1000, "the lossy socket lost too little to test anything");
            if (duplicate > 0) Assert.True(clientSock.Duplicated > 1000);
            if (reorder > 0) Assert.True(clientSock.Reordered > 100);
        }
        finally
        {
            server.Close();
            client.Close();
        }
        Assert.Equal(0, pool.Outstanding);
    }
}
