/*
 * Runs NetworkClient and NetworkServer against each other over loopback UDP, and checks message
 * ownership and the null connection without a network. Neither end is driven by the tests in the
 * background: a step calls Update on each, and Pump.Until repeats it until a condition holds or a
 * limit passes. Time-outs elapse in real time, so the chosen durations leave a margin between the
 * time-out and the check. Ports are picked by the system, which keeps parallel runs from
 * colliding.
 */
using System.Net;
using System.Net.Sockets;
using VuziRoru.Net;

namespace VuziRoru.Tests.Net;

public class NetworkClientTests
{
    [Fact]
    public void A_server_that_never_answers_keeps_the_connection_for_the_time_out_then_retries_no_sooner_than_5_s()
    {
        // a bound socket that reads nothing: requests arrive and are never answered
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 asks the system for a free port, which is read back on the next line.
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)silent.LocalEndPoint!).Port;
        // Only the retry delay follows this hand-driven tick. The connection's time-out runs on
        // real time, which is why the test sleeps for it but steps the tick for the delay.
        var tick = 1000;
        var logger = new RecordingLogger();
        using var client = new NetworkClient(IPAddress.Loopback, port, 500, logger, () => tick);

        Assert.True(client.Connection.Connected, "connected right after construction");
        Assert.Equal(1, client.ConnectionSessionId);
        Assert.False(client.SessionEstablished);
        Assert.Contains($"info: [NetworkClient] Connecting to 127.0.0.1:{port}", logger.Lines);

        // The sleep exceeds the 500 ms time-out by 200 ms, while the tick stays at 1000.
        Thread.Sleep(700);
        Assert.False(client.Connection.Connected, "dead after the time-out");
        // The tick becomes 5999, 4999 ms after construction and 1 ms short of the delay, so Update
        // must not reconnect yet.
        tick += 4999;
        client.Update();
        Assert.Equal(1, client.ConnectionSessionId);
        Assert.False(client.Connection.Connected);

        // At 6000 exactly 5000 ms have passed, and reaching the limit is enough to start session
        // 2.
        tick += 1;
        client.Update();
        Assert.Equal(2, client.ConnectionSessionId);
        Assert.True(client.Connection.Connected, "a fresh connection after 5 s");
    }

    [Fact]
    public void Disposing_a_message_twice_gives_its_buffer_back_once()
    {
        var pool = new CountingPool();
        // The arguments after the buffer are offset 2 and length 4, so the message covers bytes 2
        // to 5 of the 8.
        var message = new NetworkMessage(new byte[8], 2, 4, pool);
        Assert.Equal((2, 4), (message.Offset, message.Length));
        message.Dispose();
        // Returning the same array twice could let a pool hand it to two users at once, so the
        // second call must do nothing.
        message.Dispose();
        Assert.Equal(1, pool.Returned);
        Assert.Null(message.Data);
        Assert.Equal(0, message.Length);
    }

    [Fact]
    public void The_null_connection_is_never_connected_and_receives_nothing()
    {
        var none = new NotConnected();
        none.SendMessage(new NetworkMessage(new byte[4], new CountingPool()), true);
        Assert.False(none.Connected);
        Assert.False(none.GetMessage(out var message));
        Assert.Null(message.Data);
    }

    [Fact]
    public void Server_reports_two_new_end_points_in_arrival_order_and_closes_a_silent_one()
    {
        var handler = new RecordingHandler();
        var serverLog = new RecordingLogger();
        // The server's 1500 ms time-out is well below the clients' 5000 ms, so the server is the
        // end that closes the silent connection.
        using var server = new NetworkServer(0, handler, 1500, serverLog);
        var port = server.LocalEndPoint!.Port;
        using var first = new NetworkClient(IPAddress.Loopback, port, 5000, new RecordingLogger());
        using var second = new NetworkClient(IPAddress.Loopback, port, 5000, new RecordingLogger());

        void Step()
        {
            server.Update();
            first.Update();
            second.Update();
        }
        Pump.Until(() => first.SessionEstablished && second.SessionEstablished, Step, what: "both handshakes");
        // Both handshakes are complete, yet the next wait needs a count of exactly 1, so a
        // handshake alone must not report a connection; the first message does. Sending the second
        // only afterwards fixes the order in Connected.
        Send(first, 1);
        Pump.Until(() => handler.Connected.Count == 1, Step, what: "first connection");
        Send(second, 2);
        Pump.Until(() => handler.Connected.Count == 2, Step, what: "second connection");

        var established = serverLog.Lines.Where(l => l.StartsWith("info: New connection established\n ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, established.Count);
        Assert.True(handler.Connected[0].GetMessage(out var m1));
        Assert.True(handler.Connected[1].GetMessage(out var m2));
        Assert.Equal((byte)1, m1.Span[0]);
        Assert.Equal((byte)2, m2.Span[0]);
        m1.Dispose();
        m2.Dispose();

        // the second keeps talking; the first falls silent and is closed after 1.5 s
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Pump.Until(() => handler.Disconnected.Count > 0, () =>
        {
            // Sending about every 100 ms keeps the second client far inside the 1500 ms limit
            // without flooding the server.
            if (watch.ElapsedMilliseconds > 100)
            {
                Send(second, 3);
                watch.Restart();
            }
            Step();
        }, what: "the silent client's disconnect");
        // Single also fails if the talking client was disconnected.
        Assert.Same(handler.Connected[0], handler.Disconnected.Single());
        Assert.False(handler.Connected[0].Connected);
        Assert.Equal(1, server.ConnectionCount);
        Assert.Contains(serverLog.Lines, l => l.StartsWith("info: Connection has been close\n ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_client_hears_the_server_and_stays_connected_past_its_time_out()
    {
        var handler = new RecordingHandler();
        using var server = new NetworkServer(0, handler, 5000, new RecordingLogger());
        using var client = new NetworkClient(IPAddress.Loopback, server.LocalEndPoint!.Port, 300, new RecordingLogger());
        void Step()
        {
            server.Update();
            client.Update();
        }
        Pump.Until(() => client.SessionEstablished, Step);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var heard = 0;
        // The loop lasts three times the client's 300 ms time-out, so the connection survives only
        // if incoming traffic keeps renewing it.
        while (watch.ElapsedMilliseconds < 900)
        {
            Send(client, 7);
            Step();
            // The server answers each message it drains, and the using gives the received buffer
            // back once the reply is sent.
            foreach (var c in handler.Connected)
                while (c.GetMessage(out var m))
                    using (m) c.SendMessage(new NetworkMessage([9], new CountingPool()), true);
            while (client.Connection.GetMessage(out var reply)) using (reply) heard++;
            Thread.Sleep(20);
        }
        Assert.True(heard > 0, "replies reach the client");
        Assert.True(client.Connection.Connected);
        // An unchanged session id rules out a drop followed by a quick reconnect, which Connected
        // alone would not reveal.
        Assert.Equal(1, client.ConnectionSessionId);
    }

    /// <summary>
    /// The message is disposed as soon as SendMessage returns, so the caller gives up its buffer
    /// even for a reliable send.
    /// </summary>
    static void Send(NetworkClient client, byte value)
    {
        using var message = new NetworkMessage([value], new CountingPool());
        client.Connection.SendMessage(message, reliable: true);
    }
}
