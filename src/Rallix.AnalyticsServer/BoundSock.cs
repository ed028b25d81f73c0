/*
 * Receives UDP datagrams on one local address and passes them between threads through a queue.
 * Listen binds the socket and starts a background thread, which fills pooled buffers and enqueues
 * them; Receive takes them out on the caller's thread without waiting. Send bypasses the queue and
 * writes straight to the socket. Close stops the thread and returns the buffers still queued to
 * the pool.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using VuziRoru.Transport;

namespace Rallix.AnalyticsServer;

/// <summary>
/// A UDP socket bound to one local address (the transport's own sockets bind every address), with a receive
/// thread feeding a queue; sends go out on the caller's thread. For <c>--bind</c>.
/// </summary>
public sealed class BoundSock : SockBase
{
    const int MaxQueued = 10000;

    readonly IPAddress _address;
    readonly BufferPoolBase _pool;
    readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly ConcurrentQueue<ReceivedPacket> _received = new();
    Thread? _thread;
    /// <summary>
    /// Set by Close before the socket is closed, so the receive thread can tell shutdown from a
    /// passing socket error.
    /// </summary>
    volatile bool _closing;

    public BoundSock(IPAddress address, BufferPoolBase pool)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(pool);
        _address = address;
        _pool = pool;
        _socket.ReceiveBufferSize = AnalyticsServerHost.ReceiveBufferBytes;
    }

    public override IPEndPoint? LocalEndPoint => _closing ? null : _socket.LocalEndPoint as IPEndPoint;
    public override IPEndPoint? RemoteEndPoint => LocalEndPoint;

    public override void Connect(IPAddress address, int port) =>
        throw new NotSupportedException("A bound server socket does not connect");

    public override void Listen(int port)
    {
        _socket.Bind(new IPEndPoint(_address, port));
        _thread = new Thread(ReceiveLoop) { IsBackground = true, Name = "analytics receive" };
        _thread.Start();
    }

    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        try
        {
            ValidateLength(length);
            if (_closing) throw new SocketException((int)SocketError.Shutdown);
            _socket.SendTo(buffer.AsSpan(offset, length), SocketFlags.None, endPoint);
        }
        catch (SocketException e) when (IsHarmless(e)) { }
        finally
        {
            // Runs on every path, a rejected length or a closed socket included, so a buffer
            // handed over is returned exactly once.
            if (putBufferToPool) _pool.Put(buffer);
        }
    }

    public override void Send(byte[] buffer, int offset, int length, bool putBufferToPool) =>
        throw new NotSupportedException("A bound server socket sends to a given end point only");

    /// <summary>
    /// A dequeued packet takes its pooled buffer with it; Close only returns those still queued.
    /// </summary>
    public override bool Receive(out ReceivedPacket packet) => _received.TryDequeue(out packet);

    public override void Close()
    {
        if (_closing) return;
        _closing = true;
        _socket.Close();
        // Joining first means nothing can be enqueued after the drain below. The thread is null if
        // Listen was never called.
        _thread?.Join();
        while (_received.TryDequeue(out var p)) _pool.Put(p.Buffer);
    }

    void ReceiveLoop()
    {
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_closing)
        {
            var buffer = _pool.Get(ReceiveSize);
            try
            {
                var count = _socket.ReceiveFrom(buffer.AsSpan(0, ReceiveSize), SocketFlags.None, ref from);
                // Empty or oversized datagrams are dropped, as is a new arrival when 10000 packets
                // already wait; the older ones stay.
                if (count is < 1 or > Mtu || _received.Count >= MaxQueued)
                {
                    _pool.Put(buffer);
                    continue;
                }
                var sender = (IPEndPoint)from;
                _received.Enqueue(new ReceivedPacket(new IPEndPoint(sender.Address, sender.Port), 0, count, buffer));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                _pool.Put(buffer);
                // While the socket is open, an error costs only this datagram and the loop
                // continues.
                if (_closing) return;
            }
        }
    }
}
