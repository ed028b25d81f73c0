using System.Net;
using System.Net.Sockets;

namespace VuziRoru.Transport;

/// <summary>A non-blocking UDP socket polled by its owner; every call runs on the caller's thread.</summary>
public sealed class BareSock : SockBase
{
    readonly AddressFamily _family;
    readonly BufferPoolBase _buffersPool;
    readonly ILogger _logger;
    readonly EndPointCache _endPoints;
    readonly SocketAddress _receiveAddress;
    IPEndPoint? _remoteEndPoint;
    bool _connectedMode;

    public BareSock(BufferPoolBase buffersPool, AddressFamily addressFamily, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(buffersPool);
        ArgumentNullException.ThrowIfNull(logger);
        _family = addressFamily;
        _buffersPool = buffersPool;
        _logger = logger;
        _endPoints = new EndPointCache(addressFamily);
        _receiveAddress = _endPoints.NewReceiveAddress();
        SysSock = Open(addressFamily);
    }

    /// <summary>The platform socket; null after <see cref="Close"/>.</summary>
    public Socket? SysSock { get; private set; }

    public override IPEndPoint? LocalEndPoint => SysSock?.LocalEndPoint as IPEndPoint;
    public override IPEndPoint? RemoteEndPoint => _remoteEndPoint;

    /// <summary>Connects to one peer; a socket that is already bound is replaced by a fresh one.</summary>
    public override void Connect(IPAddress address, int port)
    {
        ArgumentNullException.ThrowIfNull(address);
        _remoteEndPoint = new IPEndPoint(address, port);
        var sock = Socket();
        if (sock.IsBound)
        {
            sock.Close();
            SysSock = sock = Open(_family);
        }
        sock.Connect(_remoteEndPoint);
        _connectedMode = true;
    }

    /// <summary>Binds to <paramref name="port"/> on every local address; the remote end point becomes the local one.</summary>
    public override void Listen(int port)
    {
        var sock = Socket();
        sock.Bind(new IPEndPoint(AnyAddress(_family), port));
        _remoteEndPoint = (IPEndPoint?)sock.LocalEndPoint;
        _connectedMode = false;
    }

    /// <exception cref="ArgumentOutOfRangeException">Above the MTU; the buffer then stays with the caller.</exception>
    /// <exception cref="SocketException">A socket error other than the harmless ones, or a closed socket.</exception>
    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        ValidateLength(length);
        SendCore(endPoint, buffer, offset, length, putBufferToPool);
    }

    public override void Send(byte[] buffer, int offset, int length, bool putBufferToPool) =>
        SendCore(null, buffer, offset, length, putBufferToPool);

    void SendCore(IPEndPoint? endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        try
        {
            var sock = SysSock ?? throw new SocketException((int)SocketError.Shutdown);
            var data = new ReadOnlySpan<byte>(buffer, offset, length);
            if (_connectedMode || endPoint == null) sock.Send(data);
            else sock.SendTo(data, SocketFlags.None, _endPoints.GetAddress(endPoint));
        }
        catch (SocketException e) when (IsHarmless(e)) { }
        catch (SocketException e)
        {
            _logger.Exception(e);
            throw;
        }
        finally
        {
            if (putBufferToPool) _buffersPool.Put(buffer);
        }
    }

    /// <summary>The next datagram of 1 to <see cref="SockBase.Mtu"/> bytes, in a pooled buffer that the caller then owns.</summary>
    /// <remarks>
    /// Readiness is polled rather than read from the pending byte count: on Linux that count is the size of the next
    /// datagram, so an empty datagram would otherwise sit at the head of the queue for ever.
    /// </remarks>
    public override bool Receive(out ReceivedPacket packet)
    {
        packet = default;
        var sock = SysSock;
        if (sock == null) return false;
        try
        {
            if (!sock.Poll(0, SelectMode.SelectRead)) return false;
        }
        catch (SocketException e) when (IsHarmless(e)) { }
        catch (SocketException e)
        {
            _logger.Exception(e);
            throw;
        }

        var buffer = _buffersPool.Get(ReceiveSize);
        try
        {
            var span = new Span<byte>(buffer, 0, ReceiveSize);
            int count;
            IPEndPoint sender;
            if (_connectedMode)
            {
                count = sock.Receive(span);
                sender = _remoteEndPoint!;
            }
            else
            {
                count = sock.ReceiveFrom(span, SocketFlags.None, _receiveAddress);
                sender = _endPoints.GetEndPoint(_receiveAddress);
            }
            if (count is >= 1 and <= Mtu)
            {
                packet = new ReceivedPacket(sender, 0, count, buffer);
                return true;
            }
        }
        catch (SocketException e) when (IsHarmless(e)) { }
        catch (SocketException e)
        {
            _logger.Exception(e);
            _buffersPool.Put(buffer);
            throw;
        }
        _buffersPool.Put(buffer);
        return false;
    }

    /// <summary>Closes the socket; afterwards <see cref="Receive"/> returns false and sends fail.</summary>
    public override void Close()
    {
        SysSock?.Close();
        SysSock = null;
        _remoteEndPoint = null;
    }

    Socket Socket() => SysSock ?? throw new ObjectDisposedException(nameof(BareSock));

    static Socket Open(AddressFamily family) => new(family, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
}
