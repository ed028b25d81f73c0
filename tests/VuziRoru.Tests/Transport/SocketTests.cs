/*
 * Exercises BareSock and ThreadSock through their common base SockBase, over real UDP sockets and
 * mostly on the loopback address. Buffers are the shared thread of these tests: a Send whose last
 * argument is true takes the rented buffer over, even when it throws, while a received buffer
 * belongs to the caller until it is put back. Tests that check pool.Outstanding therefore expect 0
 * once sockets are closed. ThreadSock works through a send queue and worker threads, so its tests
 * also cover a stalled sender, the order in which Close empties the queue, and errors that surface
 * on a later call.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class SocketTests
{
    static readonly IPAddress Loopback = IPAddress.Loopback;

    public static TheoryData<string> Kinds => new() { "bare", "thread" };

    /// <summary>
    /// Any kind other than "bare" yields a ThreadSock. The caller has to Close the result, since a
    /// ThreadSock may hold rented buffers until then.
    /// </summary>
    static SockBase Open(string kind, BufferPoolBase pool, ILogger? logger = null) => kind == "bare"
        ? new BareSock(pool, AddressFamily.InterNetwork, logger ?? new LoggerStub())
        : new ThreadSock(pool, AddressFamily.InterNetwork, logger ?? new LoggerStub());

    /// <summary>Polls until a datagram arrives or <paramref name="ms"/> have passed; a worker thread may wait long for a core under load.</summary>
    static bool ReceiveWithin(SockBase sock, out ReceivedPacket packet, int ms = 10000)
    {
        var watch = Stopwatch.StartNew();
        // Time is checked before each attempt, so an ms of 0 returns false without calling
        // Receive. On true the caller owns packet.Buffer and must put it back.
        while (watch.ElapsedMilliseconds < ms)
        {
            if (sock.Receive(out packet)) return true;
            Thread.Sleep(1);
        }
        packet = default;
        return false;
    }

    [Fact]
    public void ValidateLength_allows_the_mtu_and_names_it_when_exceeded()
    {
        // The limit is inclusive: 1200 passes and 1201 is the first length to throw.
        SockBase.ValidateLength(1200);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SockBase.ValidateLength(1201));
        Assert.Equal("length", e.ParamName);
        Assert.Equal(1201, e.ActualValue);
        // The framework appends the parameter name and actual value to the message, so only its
        // start is compared.
        Assert.StartsWith("Length should be less then MTU (1200)", e.Message);
    }

    [Theory]
    [InlineData(SocketError.ConnectionReset, true)]
    [InlineData(SocketError.ConnectionRefused, true)]
    [InlineData(SocketError.WouldBlock, true)]
    [InlineData(SocketError.MessageSize, true)]
    [InlineData(SocketError.AccessDenied, false)]
    [InlineData(SocketError.HostUnreachable, false)]
    public void Harmless_errors(SocketError error, bool harmless) =>
        Assert.Equal(harmless, SockBase.IsHarmless(new SocketException((int)error)));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Datagrams_travel_both_ways_and_oversized_or_empty_ones_are_dropped(string kind)
    {
        var pool = new ByteBufferPool();
        var server = Open(kind, pool);
        var client = Open(kind, pool);
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            // Port 0 lets the system pick a free port, which is then read back from LocalEndPoint,
            // so parallel runs don't collide.
            server.Listen(0);
            Assert.Equal(server.LocalEndPoint, server.RemoteEndPoint);
            var port = server.LocalEndPoint!.Port;
            client.Connect(Loopback, port);
            Assert.Equal(new IPEndPoint(Loopback, port), client.RemoteEndPoint);

            var target = new IPEndPoint(Loopback, port);
            // These two go out ahead of the valid datagram, so if either were handed on, the first
            // receive would return it and the length check of 1200 would fail. The 1300 bytes
            // exceed the limit although they would fit a 2048-byte buffer.
            raw.SendTo(new byte[1300], target);
            raw.SendTo([], target);
            var outgoing = pool.Get(1200);
            // Marking the first and last of the 1200 bytes exposes a payload that was shifted or
            // cut short.
            outgoing[0] = 11;
            outgoing[1199] = 22;
            client.Send(outgoing, 0, 1200, true);

            Assert.True(ReceiveWithin(server, out var packet));
            Assert.Equal(1200, packet.Length);
            Assert.Equal((11, 22), (packet.Buffer[0], packet.Buffer[1199]));
            Assert.Equal(2048, packet.Buffer.Length);
            Assert.Equal(client.LocalEndPoint!.Port, packet.EndPoint.Port);

            var reply = pool.Get(3);
            reply[0] = 33;
            server.Send(packet.EndPoint, reply, 0, 3, true);
            // Without this Put, and the one for the reply, the final Outstanding would not be 0.
            pool.Put(packet.Buffer);
            Assert.True(ReceiveWithin(client, out var back));
            Assert.Equal((3, 33), (back.Length, back.Buffer[0]));
            pool.Put(back.Buffer);

            Assert.Throws<ArgumentOutOfRangeException>(() => client.Send(target, new byte[2048], 0, 1201, true));
            // Waiting 100 ms shows that neither the rejected send nor the earlier 1300-byte and
            // empty datagrams reach the caller late.
            Assert.False(ReceiveWithin(server, out _, 100));
        }
        finally
        {
            server.Close();
            client.Close();
        }
        Assert.Equal(0, pool.Outstanding);
    }

    [Fact]
    public void BareSock_receive_with_nothing_waiting_rents_nothing()
    {
        var pool = new ByteBufferPool();
        var sock = new BareSock(pool, AddressFamily.InterNetwork, new LoggerStub());
        sock.Listen(0);
        Assert.False(sock.Receive(out _));
        // RentCount of 0 means Receive finds out that nothing is waiting before it takes a buffer.
        Assert.Equal(0, pool.RentCount);
        sock.Close();
        // After Close, Receive answers false, whereas Send throws.
        Assert.False(sock.Receive(out _));
        Assert.Null(sock.RemoteEndPoint);
        // This is the only rental in the test, so Outstanding falls from 1 back to 0 only if the
        // failing Send returns the buffer.
        var buffer = pool.Get(10);
        Assert.Throws<SocketException>(() => sock.Send(new IPEndPoint(Loopback, 9), buffer, 0, 10, true));
        Assert.Equal(0, pool.Outstanding);
    }

    [Fact]
    public void BareSock_ignores_the_reset_from_a_closed_port_and_still_returns_the_buffer()
    {
        var pool = new ByteBufferPool();
        var logger = new ListLogger();
        int closedPort;
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            // Binding obtains a port that was free, and disposing the probe closes it, leaving
            // nothing likely to answer there.
            probe.Bind(new IPEndPoint(Loopback, 0));
            closedPort = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        var sock = new BareSock(pool, AddressFamily.InterNetwork, logger);
        sock.Connect(Loopback, closedPort);
        // The refusal caused by one datagram is reported on a later call on the same socket, so
        // several rounds with a short sleep give both Send and Receive the chance to meet it.
        for (var i = 0; i < 5; i++)
        {
            sock.Send(pool.Get(8), 0, 8, true);
            Thread.Sleep(5);
            Assert.False(sock.Receive(out _));
        }
        sock.Close();
        Assert.Equal(0, pool.Outstanding);
        Assert.Empty(logger.Lines);
    }

    [Fact]
    public void BareSock_connect_on_a_bound_socket_starts_over_on_a_fresh_one()
    {
        var pool = new ByteBufferPool();
        var sock = new BareSock(pool, AddressFamily.InterNetwork, new LoggerStub());
        sock.Listen(0);
        var first = sock.SysSock;
        sock.Connect(Loopback, 9);
        // References are compared, so Connect must have replaced the system socket that Listen
        // bound. Connecting UDP sends nothing, so port 9 needs no listener.
        Assert.NotSame(first, sock.SysSock);
        Assert.Equal(new IPEndPoint(Loopback, 9), sock.RemoteEndPoint);
        sock.Close();
    }

    [Fact]
    public void ThreadSock_drops_the_oldest_of_10001_queued_datagrams_when_its_sender_stalls()
    {
        var pool = new ByteBufferPool();
        // With no send thread nothing drains the queue, so its length depends only on the calls
        // below.
        var sock = new ThreadSock(pool, AddressFamily.InterNetwork, new LoggerStub(), startSendThread: false);
        var target = new IPEndPoint(Loopback, 9);
        for (var i = 0; i < 10001; i++)
        {
            var buffer = pool.Get(4);
            BitConverter.TryWriteBytes(buffer, i);
            sock.Send(target, buffer, 0, 4, true);
        }
        Assert.Equal(10000, sock.SendQueueCount);
        // Of 10001 rented buffers, the one belonging to the dropped datagram must already be back
        // in the pool, leaving 10000.
        Assert.Equal(10000, pool.Outstanding);
        // Close itself has to return the 10000 buffers still queued.
        sock.Close();
        Assert.Equal(0, pool.Outstanding);
    }

    [Fact]
    public void ThreadSock_close_sends_what_was_queued_before_it_in_order()
    {
        // the acknowledgements a stopping server queued in its last tick must still leave
        var pool = new ByteBufferPool();
        // The peer is not read until all sends are done, so its receive buffer is raised to 4 MiB
        // (4 << 20) to hold the 2000 datagrams. The timeout of 2000 ms ends the read loop if some
        // are missing.
        using var peer = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = 4 << 20, ReceiveTimeout = 2000 };
        peer.Bind(new IPEndPoint(Loopback, 0));
        var sock = new ThreadSock(pool, AddressFamily.InterNetwork, new LoggerStub());
        const int Count = 2000;
        for (var i = 0; i < Count; i++)
        {
            var buffer = pool.Get(4);
            BitConverter.TryWriteBytes(buffer, i);
            sock.Send((IPEndPoint)peer.LocalEndPoint!, buffer, 0, 4, true);
        }
        sock.Close();
        // The refused Send must still return its freshly rented buffer, or the last assertion
        // would see 1 outstanding.
        Assert.Throws<SocketException>(() => sock.Send((IPEndPoint)peer.LocalEndPoint!, pool.Get(4), 0, 4, true));

        var received = new List<int>();
        var data = new byte[16];
        try
        {
            while (received.Count < Count)
            {
                peer.Receive(data);
                received.Add(BitConverter.ToInt32(data));
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut) { }
        // A timeout is swallowed above so that a lost datagram shows up here as a gap in the
        // numbers; comparing sequences also catches reordering and duplicates.
        Assert.Equal(Enumerable.Range(0, Count), received);
        Assert.Equal(0, pool.Outstanding);
    }

    [Fact]
    public async Task ThreadSock_close_wakes_and_ends_both_workers()
    {
        var pool = new ByteBufferPool();
        for (var i = 0; i < 5; i++)
        {
            var sock = new ThreadSock(pool, AddressFamily.InterNetwork, new LoggerStub());
            sock.Listen(0);
            // Gives the workers time to settle into waiting, so that Close has to wake them.
            Thread.Sleep(20);
            // Close runs on another thread so that a hang becomes a TimeoutException instead of
            // blocking the test run.
            await Task.Run(sock.Close).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Null(sock.SysSock);
            Assert.Throws<SocketException>(() => sock.Send(new IPEndPoint(Loopback, 9), pool.Get(4), 0, 4, true));
            Assert.False(sock.Receive(out _));
        }
        Assert.Equal(0, pool.Outstanding);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_real_socket_error_is_logged_and_raised_on_the_owners_thread(string kind)
    {
        // Broadcasting without permission is refused by the local stack, which makes a dependable non-harmless error.
        var pool = new ByteBufferPool();
        var logger = new ListLogger();
        var sock = Open(kind, pool, logger);
        var broadcast = new IPEndPoint(IPAddress.Broadcast, 9);
        SocketException? raised = null;
        var watch = Stopwatch.StartNew();
        // A ThreadSock sends on a worker, so the error can only reach this thread on a later Send;
        // the loop keeps sending until it does, for at most 5 seconds.
        while (raised == null && watch.ElapsedMilliseconds < 5000)
        {
            try
            {
                sock.Send(broadcast, pool.Get(4), 0, 4, true);
                Thread.Sleep(1);
            }
            catch (SocketException e)
            {
                raised = e;
            }
        }
        Assert.NotNull(raised);
        Assert.Equal(SocketError.AccessDenied, raised.SocketErrorCode);
        // One line is expected however many sends the loop needed before the error was raised.
        Assert.Single(logger.Lines);
        sock.Close();
        Assert.Equal(0, pool.Outstanding);
    }
}
