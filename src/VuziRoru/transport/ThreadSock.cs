using System.Net;
using System.Net.Sockets;

namespace VuziRoru.Transport;

/// <summary>
/// A blocking UDP socket served by a send thread and a receive thread; the owner only touches the queues, so its
/// calls never wait on the network. Errors met by a worker end that worker and are raised by the owner's next
/// <see cref="Send(IPEndPoint, byte[], int, int, bool)"/> or <see cref="Receive"/>.
/// </summary>
public sealed class ThreadSock : SockBase
{
    /// <summary>Most datagrams either queue holds; past that the oldest is dropped.</summary>
    public const int MaxQueued = 10000;

    readonly AddressFamily _family;
    readonly BufferPoolBase _buffersPool;
    readonly ILogger _logger;
    readonly Thread _sendThread;
    readonly ThreadSafeQueue<PacketToSend> _sendQueue = new();
    readonly Thread _receiveThread;
    readonly ThreadSafeQueue<ReceivedPacket> _recvQueue = new();
    readonly ThreadSafeQueue<SocketException> _excQueue = new();
    readonly object _syncObj = new();
    IPEndPoint? _remoteEndPoint;
    IPEndPoint? _receiveEndPoint;
    volatile Socket? _sysSock;
    volatile bool _closing;
    volatile bool _connectedMode;
    bool _receiveStarted;
    bool _closed;

    public ThreadSock(BufferPoolBase buffersPool, AddressFamily addressFamily, ILogger logger)
        : this(buffersPool, addressFamily, logger, startSendThread: true) { }

    /// <summary>With <paramref name="startSendThread"/> false nothing is sent until <see cref="StartSending"/>; for tests.</summary>
    internal ThreadSock(BufferPoolBase buffersPool, AddressFamily addressFamily, ILogger logger, bool startSendThread)
    {
        ArgumentNullException.ThrowIfNull(buffersPool);
        ArgumentNullException.ThrowIfNull(logger);
        _family = addressFamily;
        _buffersPool = buffersPool;
        _logger = logger;
        _sysSock = Open(addressFamily);
        _sendThread = new Thread(SendLoop) { IsBackground = true, Name = "ThreadSock send" };
        if (startSendThread) _sendThread.Start();
        _receiveThread = new Thread(ReceiveLoop) { IsBackground = true, Name = "ThreadSock receive" };
    }

    /// <summary>The platform socket; null after <see cref="Close"/>.</summary>
    public Socket? SysSock => _sysSock;

    public override IPEndPoint? LocalEndPoint => _sysSock?.LocalEndPoint as IPEndPoint;
    public override IPEndPoint? RemoteEndPoint => _remoteEndPoint;

    /// <summary>Datagrams waiting to be sent.</summary>
    public int SendQueueCount => _sendQueue.Count;

    internal void StartSending() => _sendThread.Start();

    public override void Connect(IPAddress address, int port)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (_closing) return;
        _remoteEndPoint = new IPEndPoint(address, port);
        lock (_syncObj)
        {
            var sock = _sysSock ?? throw new ObjectDisposedException(nameof(ThreadSock));
            if (sock.IsBound)
            {
                _sysSock = Open(_family);
                sock.Close();
                sock = _sysSock;
            }
            sock.Connect(_remoteEndPoint);
            _receiveEndPoint = new IPEndPoint(AnyAddress(_family), 0);
            _connectedMode = true;
        }
        StartReceiving();
    }

    public override void Listen(int port)
    {
        if (_closing) return;
        lock (_syncObj)
        {
            var sock = _sysSock ?? throw new ObjectDisposedException(nameof(ThreadSock));
            sock.Bind(new IPEndPoint(AnyAddress(_family), port));
            _remoteEndPoint = _receiveEndPoint = (IPEndPoint?)sock.LocalEndPoint;
        }
        StartReceiving();
    }

    /// <summary>Queues a datagram; past <see cref="MaxQueued"/> the oldest queued one is dropped unsent.</summary>
    /// <exception cref="SocketException">An error the send or receive thread met earlier.</exception>
    /// <exception cref="ArgumentOutOfRangeException">Above the MTU; the buffer then stays with the caller.</exception>
    /// <remarks>After <see cref="Close"/> the buffer is given back (when asked) and a socket error is raised.</remarks>
    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        if (_excQueue.TryTake(out var error))
        {
            // The datagram is refused with the pending error; a buffer handed over must not be lost with it.
            if (putBufferToPool) _buffersPool.Put(buffer);
            _logger.Exception(error);
            throw error;
        }
        ValidateLength(length);
        if (_closing)
        {
            if (putBufferToPool) _buffersPool.Put(buffer);
            throw new SocketException((int)SocketError.Shutdown);
        }
        _sendQueue.Add(new PacketToSend(endPoint, offset, length, buffer, putBufferToPool));
        if (_sendQueue.Count > MaxQueued && _sendQueue.TryTake(out var oldest)) Release(oldest);
    }

    public override void Send(byte[] buffer, int offset, int length, bool putBufferToPool) =>
        Send(RemoteEndPoint!, buffer, offset, length, putBufferToPool);

    /// <summary>The next received datagram, if any; never blocks.</summary>
    public override bool Receive(out ReceivedPacket packet)
    {
        RaisePendingError();
        return _recvQueue.TryTake(out packet);
    }

    /// <summary>
    /// Sends what was queued before the call (for at most <see cref="TransportLimits.CloseFlushTimeout"/> ms), then
    /// closes the socket, wakes both workers and waits for them; what is left queued goes back to the pool.
    /// </summary>
    public override void Close()
    {
        if (_closed) return;
        _closed = true;
        _closing = true;
        // An empty entry after everything queued ends the send thread once the rest is out, or wakes it when idle.
        _sendQueue.Add(default);
        if (_sendThread.IsAlive) _sendThread.Join(TransportLimits.CloseFlushTimeout);
        lock (_syncObj)
        {
            _sysSock?.Close();
            _sysSock = null;
        }
        if (_sendThread.IsAlive) _sendThread.Join();
        if (_receiveStarted) _receiveThread.Join();
        while (_sendQueue.TryTake(out var queued)) Release(queued);
        while (_recvQueue.TryTake(out var received)) _buffersPool.Put(received.Buffer);
        _remoteEndPoint = null;
    }

    void StartReceiving()
    {
        if (_receiveStarted) return;
        _receiveStarted = true;
        _receiveThread.Start();
    }

    void RaisePendingError()
    {
        if (!_excQueue.TryTake(out var error)) return;
        _logger.Exception(error);
        throw error;
    }

    void Release(PacketToSend packet)
    {
        if (packet.PutBufferToPool && packet.Buffer != null) _buffersPool.Put(packet.Buffer);
    }

    void SendLoop()
    {
        var endPoints = new EndPointCache(_family);
        while (true)
        {
            var packet = _sendQueue.Take();
            if (packet.Buffer == null)
            {
                if (_closing) return;
                continue;
            }
            try
            {
                // null once the flush time-out of a close has passed: the rest only goes back to the pool
                var sock = _sysSock;
                if (sock == null) continue;
                var data = new ReadOnlySpan<byte>(packet.Buffer, packet.Offset, packet.Length);
                if (_connectedMode || packet.EndPoint == null) sock.Send(data);
                else sock.SendTo(data, SocketFlags.None, endPoints.GetAddress(packet.EndPoint));
            }
            catch (SocketException e) when (IsHarmless(e)) { }
            catch (Exception e) when (_closing && e is SocketException or ObjectDisposedException) { }
            catch (SocketException e)
            {
                _excQueue.Add(e);
                return;
            }
            finally
            {
                Release(packet);
            }
        }
    }

    void ReceiveLoop()
    {
        var endPoints = new EndPointCache(_family);
        var from = (_receiveEndPoint ?? new IPEndPoint(AnyAddress(_family), 0)).Serialize();
        while (!_closing)
        {
            var sock = _sysSock;
            if (sock == null) return;
            var buffer = _buffersPool.Get(ReceiveSize);
            try
            {
                var count = sock.ReceiveFrom(new Span<byte>(buffer, 0, ReceiveSize), SocketFlags.None, from);
                // Oversized and empty datagrams are dropped at once; waiting here would let a hostile sender
                // throttle every peer's traffic.
                if (count is < 1 or > Mtu)
                {
                    _buffersPool.Put(buffer);
                    continue;
                }
                _recvQueue.Add(new ReceivedPacket(endPoints.GetEndPoint(from), 0, count, buffer));
                if (_recvQueue.Count > MaxQueued && _recvQueue.TryTake(out var oldest)) _buffersPool.Put(oldest.Buffer);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException && (_closing || sock != _sysSock))
            {
                // Closed, or replaced by a new connect: carry on with the current socket, if any.
                _buffersPool.Put(buffer);
            }
            catch (SocketException e) when (IsHarmless(e))
            {
                _buffersPool.Put(buffer);
            }
            catch (SocketException e)
            {
                _buffersPool.Put(buffer);
                _excQueue.Add(e);
                return;
            }
        }
    }

    static Socket Open(AddressFamily family) => new(family, SocketType.Dgram, ProtocolType.Udp);
}
