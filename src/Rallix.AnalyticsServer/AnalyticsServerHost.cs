using System.Net;
using Engine.Diagnostics;
using VuziRoru.Analytics;
using VuziRoru.Net;
using VuziRoru.Transport;

namespace Rallix.AnalyticsServer;

/// <summary>
/// The serving loop: receives wire messages on a <see cref="NetworkServer"/>, decodes and checks them, hands the
/// good ones to the <see cref="EventWriter"/> and acknowledges each message once it is committed. Runs on the
/// thread that calls <see cref="Run"/> until <see cref="Stop"/>.
/// </summary>
public sealed class AnalyticsServerHost : IConnectionHandler, IDisposable
{
    /// <summary>Milliseconds a silent client keeps its connection (the client pings every 5 s).</summary>
    public const long ClientTimeoutMs = 30000;
    /// <summary>Socket receive buffer asked for.</summary>
    public const int ReceiveBufferBytes = 4 << 20;

    readonly NetworkServer _server;
    readonly EventWriter _writer;
    readonly List<Connection> _connections = [];
    readonly Dictionary<IConnection, string> _userOf = [];
    readonly ByteBufferPool _ackPool = new();
    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    volatile bool _stopping;
    long _received;

    /// <remarks><c>port</c>: the UDP port, 0 for any free one; <c>store</c>: where records go, owned from now on.</remarks>
    /// <remarks><c>bind</c>: the one local address to listen on; every address when null or 0.0.0.0.</remarks>
    public AnalyticsServerHost(int port, IEventStore store, ILogger? logger = null, IPAddress? bind = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
        store.EnsureSchema();
        _writer = new EventWriter(store);
        try
        {
            _server = bind == null || bind.Equals(IPAddress.Any)
                ? new NetworkServer(OpenThreadSock, port, this, ClientTimeoutMs, logger ?? new LoggerStub())
                : new NetworkServer(pool => new BoundSock(bind, pool), port, this, ClientTimeoutMs, logger ?? new LoggerStub());
        }
        catch
        {
            _writer.Dispose();
            throw;
        }
    }

    public IEventStore Store { get; }
    public Rejections Rejections { get; } = new();
    public IPEndPoint LocalEndPoint => _server.LocalEndPoint!;
    public int ConnectionCount => _server.ConnectionCount;
    public long Received => Interlocked.Read(ref _received);
    public EventWriter Writer => _writer;
    public long DroppedDatagrams => _server.DroppedDatagrams;

    static SockBase OpenThreadSock(BufferPoolBase pool)
    {
        var sock = new ThreadSock(pool, System.Net.Sockets.AddressFamily.InterNetwork, new LoggerStub());
        // bursts from many clients at once; the kernel caps this at its own maximum
        sock.SysSock!.ReceiveBufferSize = ReceiveBufferBytes;
        return sock;
    }

    public void OnNewConnection(IConnection connection) => _connections.Add((Connection)connection);

    public void OnDisconnected(IConnection connection)
    {
        _connections.Remove((Connection)connection);
        _userOf.Remove(connection);
    }

    /// <summary>Serves until <see cref="Stop"/>; then takes what has arrived, writes it all and returns.</summary>
    public void Run()
    {
        while (!_stopping)
        {
            if (!Step()) Thread.Sleep(1);
        }
        Step();
    }

    /// <summary>Asks <see cref="Run"/> to finish; callable from any thread (a signal handler).</summary>
    public void Stop() => _stopping = true;

    /// <summary>One round of receiving, decoding and acknowledging; true when anything arrived.</summary>
    public bool Step()
    {
        _server.Update();
        var any = false;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (var i = 0; i < _connections.Count; i++)
        {
            var connection = _connections[i];
            while (connection.GetMessage(out var message))
            {
                any = true;
                using (message) Accept(connection, message.Span, now);
            }
        }
        _writer.TakeCommitted();
        Rejections.Flush(_clock.ElapsedMilliseconds, force: false);
        return any;
    }

    void Accept(Connection connection, ReadOnlySpan<byte> payload, long now)
    {
        Interlocked.Increment(ref _received);
        var record = MessageDecoder.Decode(payload, now, _userOf.GetValueOrDefault(connection), out var id, out var rejected);
        if (record == null)
        {
            if (rejected != null) Rejections.Note(rejected, _clock.ElapsedMilliseconds);
            // acknowledged all the same, or the client would send it again on every new connection
            if (id is { } refusedId) SendAck(connection, refusedId);
            return;
        }
        if (record.Kind != RecordKind.Ping) _userOf[connection] = record.UserId;
        _writer.Add(record, id is { } ackId ? () => SendAck(connection, ackId) : null);
    }

    void SendAck(Connection connection, Guid id)
    {
        if (!connection.Connected) return;
        var buffer = _ackPool.Get(AnalyticsWire.AckSize);
        using var ack = new NetworkMessage(buffer, 0, AnalyticsWire.AckSize, _ackPool);
        AnalyticsWire.WriteAck(buffer, id);
        connection.SendMessage(ack, reliable: true);
    }

    /// <summary>Writes everything accepted, sends the last acknowledgements and closes the socket and the store.</summary>
    public void Dispose()
    {
        _writer.Dispose();
        _writer.TakeCommitted();
        _server.Update();
        Rejections.Flush(_clock.ElapsedMilliseconds, force: true);
        _server.Dispose();
        Store.Dispose();
    }
}
