/*
 * Stands in for the analytics server in tests. The constructor binds a NetworkServer and starts a
 * background thread, whose loop pumps the server, drains each connection, records what it unpacks
 * and answers with an acknowledgement. Tests read the results from their own thread through the
 * concurrent queue, and Dispose ends the loop.
 */
using System.Collections.Concurrent;
using VuziRoru.Analytics;
using VuziRoru.Net;
using VuziRoru.Tests.Net;

namespace VuziRoru.Tests.Analytics;

/// <summary>A server on its own thread that records every wire message it receives and acknowledges it.</summary>
sealed class AckingServer : IDisposable, IConnectionHandler
{
    readonly NetworkServer _server;
    readonly Thread _thread;
    readonly List<IConnection> _connections = [];
    /// <summary>
    /// Written by the disposing thread and read by the loop, so it is volatile to make the change
    /// visible there.
    /// </summary>
    volatile bool _running = true;

    /// <summary>
    /// Port 0 lets the system choose a free port, which Port then reports; a fixed number allows a
    /// restart at the same address.
    /// </summary>
    public AckingServer(int port = 0)
    {
        _server = new NetworkServer(port, this, 20000, new RecordingLogger());
        Port = _server.LocalEndPoint!.Port;
        _thread = new Thread(Run) { IsBackground = true };
        _thread.Start();
    }

    public int Port { get; }
    public ConcurrentQueue<(WireMessage Message, byte[] Raw)> Received { get; } = new();

    public List<WireMessage> Messages => [.. Received.Select(r => r.Message)];

    /// <summary>The messages of one type, each id once, in order of first arrival.</summary>
    public List<WireMessage> Distinct(AnalyticsMessageType type) =>
        [.. Messages.Where(m => m.Type == (int)type).DistinctBy(m => m.Id)];

    public void OnNewConnection(IConnection connection) => _connections.Add(connection);
    public void OnDisconnected(IConnection connection) => _connections.Remove(connection);

    void Run()
    {
        var ack = new byte[AnalyticsWire.AckSize];
        while (_running)
        {
            _server.Update();
            foreach (var c in _connections)
            {
                while (c.GetMessage(out var m))
                {
                    using (m)
                    {
                        var message = AnalyticsWire.Unpack(m.Span, out _);
                        // A payload that does not unpack is neither recorded nor acknowledged.
                        if (message is not { } wire) continue;
                        // The bytes are copied because the message is disposed at the end of this
                        // block. Repeats are recorded too; Distinct removes them.
                        Received.Enqueue((wire, m.Span.ToArray()));
                        // A message without an id is kept but cannot be acknowledged.
                        if (wire.Id is not { } id) continue;
                        AnalyticsWire.WriteAck(ack, id);
                        c.SendMessage(new NetworkMessage(ack, new CountingPool()), reliable: true);
                    }
                }
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // The loop must have ended before the server it uses is disposed.
        _running = false;
        _thread.Join();
        _server.Dispose();
    }
}
