using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

/// <summary>An in-process datagram network: sockets on it deliver by copying into the receiver's inbox.</summary>
sealed class MemoryNet(ByteBufferPool pool)
{
    readonly Dictionary<IPEndPoint, MemorySock> _socks = [];
    int _nextPort = 40000;

    public ByteBufferPool Pool { get; } = pool;

    public MemorySock Open() => new(this, new IPEndPoint(IPAddress.Loopback, _nextPort++));

    internal void Register(MemorySock sock) => _socks[sock.LocalEndPoint!] = sock;

    internal void Deliver(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> data)
    {
        if (_socks.TryGetValue(to, out var target)) target.Inject(from, data);
    }
}

/// <summary>A sub-socket on a <see cref="MemoryNet"/> that records what it sends and can lose everything on demand.</summary>
sealed class MemorySock : SockBase
{
    readonly MemoryNet _net;
    readonly Queue<ReceivedPacket> _inbox = new();
    readonly IPEndPoint _local;
    IPEndPoint? _remote;
    bool _closed;

    public MemorySock(MemoryNet net, IPEndPoint local)
    {
        _net = net;
        _local = local;
        net.Register(this);
    }

    /// <summary>Every datagram sent, with its destination.</summary>
    public List<(IPEndPoint To, byte[] Data)> Sent { get; } = [];

    /// <summary>While set, sent datagrams are recorded but not delivered.</summary>
    public bool BlackHole { get; set; }

    /// <summary>Sent datagrams for which this returns true are recorded but not delivered.</summary>
    public Func<byte[], bool>? Lose { get; set; }

    public int InboxCount => _inbox.Count;

    public override IPEndPoint? LocalEndPoint => _local;
    public override IPEndPoint? RemoteEndPoint => _remote;

    public override void Connect(IPAddress address, int port) => _remote = new IPEndPoint(address, port);
    public override void Listen(int port) => _remote = _local;

    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        ValidateLength(length);
        var data = buffer.AsSpan(offset, length).ToArray();
        if (putBufferToPool) _net.Pool.Put(buffer);
        if (_closed) throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.Shutdown);
        Sent.Add((endPoint, data));
        if (!BlackHole && Lose?.Invoke(data) != true) _net.Deliver(_local, endPoint, data);
    }

    public override void Send(byte[] buffer, int offset, int length, bool putBufferToPool) =>
        Send(_remote!, buffer, offset, length, putBufferToPool);

    public override bool Receive(out ReceivedPacket packet) => _inbox.TryDequeue(out packet);

    public override void Close()
    {
        _closed = true;
        while (_inbox.TryDequeue(out var p)) _net.Pool.Put(p.Buffer);
    }

    /// <summary>Puts a datagram in the inbox as if <paramref name="from"/> had sent it.</summary>
    public void Inject(IPEndPoint from, ReadOnlySpan<byte> data)
    {
        if (_closed) return;
        var buffer = _net.Pool.Get(Math.Max(data.Length, 1));
        data.CopyTo(buffer);
        _inbox.Enqueue(new ReceivedPacket(from, 0, data.Length, buffer));
    }
}

/// <summary>A clock that moves only when told to.</summary>
sealed class ManualClock
{
    public int Now { get; set; } = 1000;
    public void Advance(int ms) => Now = unchecked(Now + ms);
}

/// <summary>Records connection events.</summary>
sealed class RecordingReceiver : SmartReceiverBase
{
    public List<IPEndPoint> Connected { get; } = [];
    public List<(IPEndPoint EndPoint, DisconnectReason Reason)> Disconnected { get; } = [];
    public override void OnConnect(IPEndPoint endPoint) => Connected.Add(endPoint);
    public override void OnDisconnect(IPEndPoint endPoint, DisconnectReason reason) => Disconnected.Add((endPoint, reason));
}

/// <summary>A logger that keeps its lines.</summary>
sealed class ListLogger : ILogger
{
    readonly List<string> _lines = [];
    public IReadOnlyList<string> Lines { get { lock (_lines) return [.. _lines]; } }
    public void Info(string message) { lock (_lines) _lines.Add(message); }
    public void Error(string message) { lock (_lines) _lines.Add(message); }
    public void Exception(Exception exception) { lock (_lines) _lines.Add(exception.Message); }
}
