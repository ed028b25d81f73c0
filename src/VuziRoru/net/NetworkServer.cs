using System.Net;
using System.Net.Sockets;
using VuziRoru.Transport;

namespace VuziRoru.Net;

/// <summary>
/// Listens on a UDP port and keeps one <see cref="Connection"/> per client end point, from its first message until
/// it has been silent for <c>timeOutMs</c>. Not thread safe: the owner calls <see cref="Update"/> from one thread;
/// the handler is called inside it.
/// </summary>
public sealed class NetworkServer : IDisposable
{
    readonly IConnectionHandler _connectionHandler;
    readonly long _timeOutMs;
    readonly ILogger _logger;
    readonly SmartSock _smartSock;
    readonly ByteBufferPool _serverBuffer = new();
    readonly Dictionary<IPEndPoint, Connection> _connectedPeers = [];
    readonly List<ConnectionEndPointAssociation> _connectionsList = [];

    /// <remarks><c>port</c>: The UDP port; 0 picks a free one (see <see cref="LocalEndPoint"/>).</remarks>
    /// <remarks><c>timeOutMs</c>: Milliseconds of silence after which a client's connection is closed.</remarks>
    /// <exception cref="SocketException">The port cannot be bound.</exception>
    public NetworkServer(int port, IConnectionHandler connectionHandler, long timeOutMs, ILogger logger)
        : this(pool => new ThreadSock(pool, AddressFamily.InterNetwork, new LoggerStub()), port, connectionHandler, timeOutMs, logger) { }

    /// <summary>A server over a socket of the caller's making (one bound to a single address, say).</summary>
    /// <remarks><c>openSocket</c>: makes the raw socket over the server's pool; the server owns it and calls its
    /// <c>Listen(port)</c>.</remarks>
    public NetworkServer(Func<BufferPoolBase, SockBase> openSocket, int port, IConnectionHandler connectionHandler, long timeOutMs, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(openSocket);
        ArgumentNullException.ThrowIfNull(connectionHandler);
        ArgumentNullException.ThrowIfNull(logger);
        _connectionHandler = connectionHandler;
        _timeOutMs = timeOutMs;
        _logger = logger;
        _smartSock = new SmartSock(_serverBuffer, openSocket(_serverBuffer), null);
        try
        {
            _smartSock.Listen(port);
        }
        catch
        {
            _smartSock.Close();
            throw;
        }
    }

    /// <summary>The bound end point (its port is the real one when 0 was asked for).</summary>
    public IPEndPoint? LocalEndPoint => _smartSock.LocalEndPoint;

    /// <summary>Clients with a live connection.</summary>
    public int ConnectionCount => _connectionsList.Count;

    /// <summary>Datagrams the transport refused as malformed, foreign or from strangers.</summary>
    public long DroppedDatagrams => _smartSock.DroppedDatagrams;

    /// <summary>The pool that received messages' buffers go back to.</summary>
    public BufferPoolBase BufferPool => _serverBuffer;

    /// <summary>Receives what has arrived, making connections for new senders, then closes the silent ones.</summary>
    public void Update()
    {
        _smartSock.Tick();
        while (_smartSock.Receive(out var packet))
        {
            if (!_connectedPeers.TryGetValue(packet.EndPoint, out var connection))
            {
                connection = new Connection(_smartSock, packet.EndPoint, _serverBuffer, _timeOutMs);
                _connectedPeers.Add(packet.EndPoint, connection);
                _connectionsList.Add(new ConnectionEndPointAssociation(connection, packet.EndPoint));
                _connectionHandler.OnNewConnection(connection);
                _logger.Info(string.Format("New connection established\n {0}", connection));
            }
            connection.AddMessage(packet);
        }

        for (var i = _connectionsList.Count - 1; i >= 0; i--)
        {
            var entry = _connectionsList[i];
            if (entry.Connection.Connected) continue;
            _connectionHandler.OnDisconnected(entry.Connection);
            _connectedPeers.Remove(entry.EndPoint);
            _connectionsList.RemoveAt(i);
            entry.Connection.Dispose();
            _logger.Info(string.Format("Connection has been close\n {0}", entry.Connection));
        }
    }

    /// <summary>Closes the socket. The connections are not disposed and the handler is not told.</summary>
    public void Dispose()
    {
        _connectedPeers.Clear();
        _smartSock.Close();
    }

    sealed class ConnectionEndPointAssociation(Connection connection, IPEndPoint endPoint)
    {
        public Connection Connection { get; } = connection;
        public IPEndPoint EndPoint { get; } = endPoint;
    }
}
