using System.Diagnostics;
using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Net;

/// <summary>
/// A connection to one peer over a shared smart socket. It counts as connected until
/// <c>timeoutDurationMs</c> have passed since it was made or since the peer last sent a message.
/// Not thread safe: one owner thread.
/// </summary>
public sealed class Connection : IConnection
{
    readonly SmartSock _smartSock;
    readonly IPEndPoint _ipEndPoint;
    readonly BufferPoolBase _buffer;
    readonly long _timeoutDurationMs;
    long _timeoutTime;
    readonly Queue<ReceivedSmartPacket> _receivedMessage = new();
    readonly Stopwatch _stopwatch;
    bool _disposed;

    /// <remarks><c>smartSock</c>: The socket to send through; shared, not owned.</remarks>
    /// <remarks><c>timeoutDurationMs</c>: Milliseconds the connection stays alive without receiving a message.</remarks>
    public Connection(SmartSock smartSock, IPEndPoint ipEndPoint, BufferPoolBase buffer, long timeoutDurationMs)
    {
        ArgumentNullException.ThrowIfNull(smartSock);
        ArgumentNullException.ThrowIfNull(ipEndPoint);
        ArgumentNullException.ThrowIfNull(buffer);
        _smartSock = smartSock;
        _ipEndPoint = ipEndPoint;
        _buffer = buffer;
        _timeoutDurationMs = timeoutDurationMs;
        _stopwatch = Stopwatch.StartNew();
        _timeoutTime = timeoutDurationMs;
    }

    public IPEndPoint EndPoint => _ipEndPoint;

    public bool Connected => !_disposed && _stopwatch.ElapsedMilliseconds < _timeoutTime;

    /// <summary>Messages received and not yet taken.</summary>
    public int Pending => _receivedMessage.Count;

    public void SendMessage(NetworkMessage message, bool reliable)
    {
        if (message.Data == null) return;
        _smartSock.Send(_ipEndPoint, message.Data, message.Offset, message.Length, reliable);
    }

    public bool GetMessage(out NetworkMessage message)
    {
        if (!_receivedMessage.TryDequeue(out var packet))
        {
            message = default;
            return false;
        }
        message = new NetworkMessage(packet, _buffer);
        return true;
    }

    /// <summary>Queues a received packet (now owned by this connection) and keeps the connection alive.</summary>
    public void AddMessage(ReceivedSmartPacket receivedSmartPacket)
    {
        if (_disposed)
        {
            _buffer.Put(receivedSmartPacket.Buffer);
            return;
        }
        _timeoutTime = _stopwatch.ElapsedMilliseconds + _timeoutDurationMs;
        _receivedMessage.Enqueue(receivedSmartPacket);
    }

    /// <summary>Gives every queued buffer back; the smart socket stays open.</summary>
    public void Dispose()
    {
        while (_receivedMessage.TryDequeue(out var packet)) _buffer.Put(packet.Buffer);
        _disposed = true;
    }

    public override string ToString() =>
        string.Format("Connection: local end point {0}, remote end point {1}", _smartSock.LocalEndPoint, _smartSock.RemoteEndPoint);
}
