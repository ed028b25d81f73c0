using System.Net;
using System.Net.Sockets;
using VuziRoru.Transport;

namespace VuziRoru.Net;

/// <summary>
/// A client connection to one server over a <see cref="SmartSock"/>. A connection that has heard nothing for
/// <c>timeOutMs</c> is replaced by a fresh socket and connection, at most every
/// <see cref="ConnectionAttemptDelayMs"/>. Received messages wait on <see cref="Connection"/>.
/// Not thread safe: the owner calls <see cref="Update"/> and reads <see cref="Connection"/> from one thread at a time.
/// </summary>
public sealed class NetworkClient : INetworkClient, INetworkClientConnection
{
    /// <summary>Milliseconds between connection attempts, successful or not.</summary>
    public const int ConnectionAttemptDelayMs = 5000;
    const int NetworkUnreachable = 10051;

    readonly IPAddress _address;
    readonly int _port;
    readonly long _timeOutMs;
    readonly ILogger _logger;
    readonly ByteBufferPool _buffer = new();
    SmartSock? _smartSock;
    Connection? _connection;
    readonly int _connectionAttemptDelayMs = ConnectionAttemptDelayMs;
    int _nextConnectionAttemptTick;
    bool _attempted;

    /// <summary>Makes the first connection attempt at once.</summary>
    /// <remarks><c>timeOutMs</c>: Milliseconds a connection stays alive without a message from the server.</remarks>
    public NetworkClient(IPAddress address, int port, long timeOutMs, ILogger logger)
        : this(address, port, timeOutMs, logger, TransportClock.System) { }

    /// <remarks><c>tickMs</c>: The millisecond tick counter that spaces the attempts.</remarks>
    internal NetworkClient(IPAddress address, int port, long timeOutMs, ILogger logger, Func<int> tickMs)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, IPEndPoint.MinPort);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        ArgumentNullException.ThrowIfNull(logger);
        _address = address;
        _port = port;
        _timeOutMs = timeOutMs;
        _logger = logger;
        TickMs = tickMs;
        CreateConnection();
    }

    public IConnection Connection { get; private set; } = new NotConnected();

    public int ConnectionSessionId { get; private set; }

    /// <summary>
    /// Whether the transport handshake of the current connection has completed; until then the transport drops
    /// whatever is sent.
    /// </summary>
    public bool SessionEstablished => _smartSock?.State == NetwynState.Connected;

    /// <summary>The pool that received messages' buffers go back to.</summary>
    public BufferPoolBase BufferPool => _buffer;

    internal Func<int> TickMs { get; set; }

    public void Update()
    {
        try
        {
            if (!Connection.Connected) CreateConnection();
            if (_smartSock == null || _connection == null) return;
            _smartSock.Tick();
            while (_smartSock.Receive(out var packet)) _connection.AddMessage(packet);
        }
        catch (SocketException e)
        {
            _logger.Exception(e);
            _logger.Error(e.SocketErrorCode.ToString());
        }
        catch (Exception e)
        {
            _logger.Exception(e);
        }
    }

    public void Dispose()
    {
        Connection.Dispose();
        _smartSock?.Close();
        _smartSock = null;
        _connection = null;
        Connection = new NotConnected();
    }

    void CreateConnection()
    {
        var now = TickMs();
        // the tick counter wraps, so compare by difference rather than by value
        if (_attempted && unchecked(now - _nextConnectionAttemptTick) < 0) return;
        _attempted = true;
        _nextConnectionAttemptTick = unchecked(now + _connectionAttemptDelayMs);
        try
        {
            _connection?.Dispose();
            _smartSock?.Close();
            _smartSock = null;
            _connection = null;
            _logger.Info(string.Format("[NetworkClient] Connecting to {0}:{1}", _address, _port));
            var sock = new SmartSock(_buffer, new BareSock(_buffer, AddressFamily.InterNetwork, new LoggerStub()), null);
            _smartSock = sock;
            sock.Connect(_address, _port);
            _connection = new Connection(sock, sock.RemoteEndPoint!, _buffer, _timeOutMs);
            Connection = _connection;
            ConnectionSessionId++;
        }
        catch (SocketException e) when ((int)e.SocketErrorCode == NetworkUnreachable) { }
        catch (Exception e)
        {
            _logger.Exception(e);
        }
    }
}
