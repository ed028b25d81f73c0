using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

/// <summary>Real UDP sockets on 127.0.0.1 for smart-socket tests, polled on the test's thread.</summary>
static class Loopback
{
    public static SockBase Open(string kind, BufferPoolBase pool)
    {
        SockBase sock = kind == "thread"
            ? new ThreadSock(pool, AddressFamily.InterNetwork, new LoggerStub())
            : new BareSock(pool, AddressFamily.InterNetwork, new LoggerStub());
        var sys = sock is BareSock bare ? bare.SysSock : ((ThreadSock)sock).SysSock;
        sys!.ReceiveBufferSize = 4 << 20;
        return sock;
    }

    /// <summary>One message a smart socket handed over, copied.</summary>
    public readonly record struct Message(IPEndPoint From, byte[] Data);

    /// <summary>Receives every waiting message, giving each buffer back.</summary>
    public static void Collect(SmartSock sock, BufferPoolBase pool, List<Message> into)
    {
        while (sock.Receive(out var packet))
        {
            into.Add(new Message(packet.EndPoint, packet.Buffer.AsSpan(packet.Offset, packet.Length).ToArray()));
            pool.Put(packet.Buffer);
        }
    }

    /// <summary>Ticks and drains the sockets until <paramref name="done"/> holds; fails after <paramref name="timeoutMs"/>.</summary>
    public static void PumpUntil(Func<bool> done, int timeoutMs, BufferPoolBase pool, params (SmartSock Sock, List<Message> Inbox)[] socks)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) Assert.Fail($"Not done within {timeoutMs} ms");
            foreach (var (sock, inbox) in socks)
            {
                sock.Tick();
                Collect(sock, pool, inbox);
            }
            Thread.Sleep(0);
        }
    }

    /// <summary>A message body that carries its id and can be checked byte for byte.</summary>
    public static byte[] Body(int id, int length)
    {
        var body = new byte[Math.Max(length, 4)];
        new Random(id).NextBytes(body);
        BitConverter.TryWriteBytes(body, id);
        return body;
    }

    public static bool IsIntact(byte[] data, out int id)
    {
        id = BitConverter.ToInt32(data);
        return data.AsSpan().SequenceEqual(Body(id, data.Length));
    }
}
