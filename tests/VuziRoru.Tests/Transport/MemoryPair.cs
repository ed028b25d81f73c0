/*
 * Joins two smart sockets through an in-process network so that tests can drive a whole connection
 * on one thread. Time moves only when a test advances the shared clock, and datagrams move only
 * when Drain or Pump is called. Received messages are copied into ToServer and ToClient, and a
 * test can finish with the leak check.
 */
using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

/// <summary>A client and a server smart socket on an in-process network, both on one manual clock.</summary>
sealed class MemoryPair
{
    public readonly ByteBufferPool Pool = new();
    public readonly ManualClock Clock = new();
    public readonly MemoryNet Net;
    public readonly MemorySock ServerSock, ClientSock;
    public readonly SmartSock Server, Client;
    public readonly RecordingReceiver ServerEvents = new(), ClientEvents = new();
    public readonly ListLogger ServerLog = new();
    public readonly List<(IPEndPoint From, byte[] Data, bool InOrder)> ToServer = [], ToClient = [];

    public MemoryPair(bool connect = true)
    {
        Net = new MemoryNet(Pool);
        ServerSock = Net.Open();
        ClientSock = Net.Open();
        // The clock is read through a delegate on every call, so advancing it reaches both sockets
        // at once.
        Server = new SmartSock(Pool, ServerSock, ServerEvents, ServerLog) { Clock = () => Clock.Now };
        Client = new SmartSock(Pool, ClientSock, ClientEvents) { Clock = () => Clock.Now };
        Server.Listen(0);
        // Without connect the server is listening but the client has sent nothing.
        if (!connect) return;
        Client.Connect(IPAddress.Loopback, ServerEnd.Port);
        Drain();
        Assert.Equal(NetwynState.Connected, Client.State);
    }

    public IPEndPoint ServerEnd => ServerSock.LocalEndPoint!;
    public IPEndPoint ClientEnd => ClientSock.LocalEndPoint!;

    /// <summary>Receives on both sides until nothing is left in flight.</summary>
    public void Drain()
    {
        while (ServerSock.InboxCount + ClientSock.InboxCount > 0)
        {
            Collect(Server, ToServer);
            Collect(Client, ToClient);
        }
    }

    /// <summary>
    /// Each round delivers what is waiting and then ticks both sides; the last drain collects what
    /// the final ticks sent. The clock is not advanced here.
    /// </summary>
    public void Pump(int rounds = 3)
    {
        for (var i = 0; i < rounds; i++)
        {
            Drain();
            Server.Tick();
            Client.Tick();
        }
        Drain();
    }

    void Collect(SmartSock sock, List<(IPEndPoint, byte[], bool)> into)
    {
        while (sock.Receive(out var packet))
        {
            // Copied before the buffer goes back, since the pool may hand it out again.
            into.Add((packet.EndPoint, packet.Buffer.AsSpan(packet.Offset, packet.Length).ToArray(), packet.InOrder));
            Pool.Put(packet.Buffer);
        }
    }

    /// <summary>
    /// Both sides are closed first, so that buffers they still hold are returned before the counts
    /// are read. The pair is finished afterwards.
    /// </summary>
    public void AssertNothingLeaks()
    {
        Server.Close();
        Client.Close();
        Assert.Equal(0, Pool.Outstanding);
        Assert.Equal(0, Server.SeqStatesPool.Outstanding + Client.SeqStatesPool.Outstanding);
        Assert.Equal(0, Server.HeadersPool.Outstanding + Client.HeadersPool.Outstanding);
        Assert.Equal(0, Server.FragPacketsPool.Outstanding + Client.FragPacketsPool.Outstanding);
    }
}
