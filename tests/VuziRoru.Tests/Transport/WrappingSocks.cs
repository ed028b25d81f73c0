using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

/// <summary>A sub-socket that passes everything to another one.</summary>
abstract class WrappingSock(SockBase inner) : SockBase
{
    public SockBase Inner { get; } = inner;
    public override IPEndPoint? LocalEndPoint => Inner.LocalEndPoint;
    public override IPEndPoint? RemoteEndPoint => Inner.RemoteEndPoint;
    public override void Connect(IPAddress address, int port) => Inner.Connect(address, port);
    public override void Listen(int port) => Inner.Listen(port);
    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool) =>
        Inner.Send(endPoint, buffer, offset, length, putBufferToPool);
    public override void Send(byte[] buffer, int offset, int length, bool putBufferToPool) =>
        Send(RemoteEndPoint!, buffer, offset, length, putBufferToPool);
    public override bool Receive(out ReceivedPacket packet) => Inner.Receive(out packet);
    public override void Close() => Inner.Close();
}

/// <summary>
/// Delivers forged datagrams, as if sent from any end point, ahead of the real ones. What the socket above sends
/// back to a forged end point is recorded and never reaches the network; everything else passes through.
/// </summary>
sealed class InjectingSock(SockBase inner, BufferPoolBase pool) : WrappingSock(inner)
{
    readonly Queue<ReceivedPacket> _forged = new();
    readonly HashSet<IPEndPoint> _forgedSenders = [];

    /// <summary>Datagrams sent in answer to forged senders: destination and length.</summary>
    public List<(IPEndPoint To, int Length)> Replies { get; } = [];

    /// <summary>Every datagram that really went out, copied.</summary>
    public List<byte[]> Sent { get; } = [];

    public int Pending => _forged.Count;

    /// <summary>Queues a forged datagram; from an end point that is not a real peer unless <paramref name="realSender"/>.</summary>
    public void Inject(IPEndPoint from, ReadOnlySpan<byte> data, bool realSender = false)
    {
        if (!realSender) _forgedSenders.Add(from);
        var buffer = pool.Get(Math.Max(1, data.Length));
        data.CopyTo(buffer);
        _forged.Enqueue(new ReceivedPacket(from, 0, data.Length, buffer));
    }

    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        if (_forgedSenders.Contains(endPoint))
        {
            ValidateLength(length);
            Replies.Add((endPoint, length));
            if (putBufferToPool) pool.Put(buffer);
            return;
        }
        Sent.Add(buffer.AsSpan(offset, length).ToArray());
        base.Send(endPoint, buffer, offset, length, putBufferToPool);
    }

    public override bool Receive(out ReceivedPacket packet) => _forged.TryDequeue(out packet) || base.Receive(out packet);

    public override void Close()
    {
        while (_forged.TryDequeue(out var packet)) pool.Put(packet.Buffer);
        base.Close();
    }
}

/// <summary>Loses, duplicates and reorders what is sent through it, with a seeded generator.</summary>
sealed class LossySock(SockBase inner, BufferPoolBase pool, int seed, double loss, double reorder, double duplicate) : WrappingSock(inner)
{
    readonly Random _random = new(seed);
    readonly List<(IPEndPoint To, byte[] Buffer, int Length, int Delay)> _held = [];

    public int Lost { get; private set; }
    public int Duplicated { get; private set; }
    public int Reordered { get; private set; }

    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        ValidateLength(length);
        Age();
        if (_random.NextDouble() < loss)
        {
            Lost++;
            if (putBufferToPool) pool.Put(buffer);
            return;
        }
        // The buffer may stay with its owner (a reliable datagram), so anything sent later is a copy.
        if (_random.NextDouble() < reorder)
        {
            Reordered++;
            _held.Add((endPoint, Copy(buffer, offset, length), length, _random.Next(1, 8)));
        }
        else
        {
            Inner.Send(endPoint, Copy(buffer, offset, length), 0, length, true);
        }
        if (_random.NextDouble() < duplicate)
        {
            Duplicated++;
            Inner.Send(endPoint, Copy(buffer, offset, length), 0, length, true);
        }
        if (putBufferToPool) pool.Put(buffer);
    }

    public override bool Receive(out ReceivedPacket packet)
    {
        Age();
        return base.Receive(out packet);
    }

    public override void Close()
    {
        foreach (var held in _held) pool.Put(held.Buffer);
        _held.Clear();
        base.Close();
    }

    byte[] Copy(byte[] buffer, int offset, int length)
    {
        var copy = pool.Get(length);
        Buffer.BlockCopy(buffer, offset, copy, 0, length);
        return copy;
    }

    void Age()
    {
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            var held = _held[i];
            if (held.Delay > 1)
            {
                _held[i] = held with { Delay = held.Delay - 1 };
                continue;
            }
            _held.RemoveAt(i);
            Inner.Send(held.To, held.Buffer, 0, held.Length, true);
        }
    }
}
