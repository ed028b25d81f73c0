/*
 * Measures a reliable UDP transport by driving both of its ends from one thread, so the wait loops
 * here poll client and server in turn. Run closes a lossy Link before anything else, times
 * fragment joining directly on a SequenceState without sockets, then uses a second, loss-free Link
 * for throughput and round trips. Runs on a Link share the client's sequence state, whose
 * unacknowledged count acts as the send window, and they end in Settle so that the next one starts
 * empty. Both ends also share one buffer pool, to which the buffer of a received message must be
 * returned.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using VuziRoru.Transport;

namespace Rallix.Bench;

/// <summary>
/// Two smart sockets on loopback UDP in one process, polled on one thread: reliable throughput at three message
/// sizes, round-trip latency of a reliable request and its echo, bytes allocated per message in steady state, and
/// the time to deliver reliable 1 KiB messages over a link that loses 10 % of datagrams each way (seeded), 64
/// datagrams in flight, at the default settings.
/// Options: --messages N (default 200000), --roundtrips N (default 20000), --lossy N (default 20000).
/// </summary>
public sealed class TransportBenchmark : IBenchmark
{
    // Datagrams in flight: below what a loopback socket buffer holds, so the kernel drops nothing.
    const int Window = 128;
    const int LossyWindow = 64;
    /// <summary>
    /// Chance of dropping one datagram, drawn separately for each side's sends: a datagram and a
    /// single reply to it both get through with probability 0.9 × 0.9 = 0.81.
    /// </summary>
    const double Loss = 0.10;

    public string Name => "transport";

    public void Run(string[] args)
    {
        var messages = Option(args, "--messages", 200_000);
        var roundTrips = Option(args, "--roundtrips", 20_000);
        var lossy = Option(args, "--lossy", 20_000);
        // The scope ends before the loss-free link opens, so the lossy sockets are closed by the
        // time the other figures are taken.
        using (var lossyLink = new Link(Loss, seed: 7))
        {
            var seconds = lossyLink.Lossy(1024, lossy, out var outOfOrder, out var lost);
            Print("lossy_1024b_messages", lossy);
            Print("lossy_1024b_seconds", seconds);
            Print("lossy_1024b_out_of_order", outOfOrder);
            Print("lossy_1024b_datagrams_lost", lost);
            Print("lossy_1024b_resends", lossyLink.Resends);
        }
        Print("reassembly_65535_fragments_descending_ms", Reassembly());
        using var link = new Link();
        // A warm-up whose results are discarded, so the first measured size does not pay for
        // first-time compilation and pool filling.
        link.Throughput(1024, 5_000, out _, out _);
        foreach (var size in new[] { 1024, 100, 16384 })
        {
            var count = messages;
            var seconds = link.Throughput(size, count, out var allocatedPerMessage, out var allocatedProcessPerMessage);
            Print($"throughput_{size}b_messages", count);
            Print($"throughput_{size}b_msgs_per_s", count / seconds);
            // Payload megabytes of 10^6 bytes, headers not counted: 200,000 messages of 1024 bytes
            // are 204.8 MB, divided by the seconds taken.
            Print($"throughput_{size}b_mb_per_s", (double)count * size / 1e6 / seconds);
            Print($"throughput_{size}b_alloc_bytes_per_msg", allocatedPerMessage);
            Print($"throughput_{size}b_process_alloc_bytes_per_msg", allocatedProcessPerMessage);
            // The counter belongs to the link and is not reset between sizes, so this includes the
            // warm-up and the sizes before; subtract the previous line's value to get one size
            // alone.
            Print($"throughput_{size}b_resends_total", link.Resends);
        }
        var latencies = link.RoundTrips(roundTrips);
        Array.Sort(latencies);
        Print("roundtrip_1024b_count", roundTrips);
        Print("roundtrip_1024b_p50_us", latencies[latencies.Length / 2]);
        // With 20,000 samples this is index 19,800 of the sorted array. Option guarantees at least
        // one sample, so index 0 exists even for the smallest run.
        Print("roundtrip_1024b_p99_us", latencies[(int)(latencies.Length * 0.99)]);
        Print("roundtrip_1024b_max_us", latencies[^1]);
    }

    /// <summary>Milliseconds to build, hold and join one message of 65 535 one-byte fragments arriving last first.</summary>
    static double Reassembly()
    {
        var pool = new ByteBufferPool();
        var state = new SequenceState();
        state.Init(pool, new Pool<FragmentedPacket>(), new Pool<PacketHeader>(), 1);
        var header = new PacketHeader();
        var watch = Stopwatch.StartNew();
        var joined = false;
        // Runs from 65,534 down to 0, which makes 65,535 fragments. The same number serves as
        // sequence number and fragment index, so the message's first fragment arrives last.
        for (var n = ushort.MaxValue - 1; n >= 0; n--)
        {
            // One header object serves all fragments, so it is stripped before the fields are set
            // again.
            header.Strip();
            header.SetSessionId(1);
            header.SetSeqNum((ushort)n);
            header.SetNeedAck();
            header.SetFrag(1, (ushort)n, ushort.MaxValue);
            // The extra 1 is the single payload byte, written right behind the header below.
            header.Length = (ushort)(header.HeaderLength + 1);
            var datagram = pool.Get(header.Length);
            header.WriteTo(datagram, 0);
            datagram[header.HeaderLength] = (byte)n;
            state.AddFragment(datagram, 0, header.Length, header);
            // Joining is tried once, when fragment 0 has completed the set; for other values of n
            // the && skips the call, so the time holds one join and no failed attempts.
            if (n == 0 && state.CombineIfFull(header, new IPEndPoint(IPAddress.Loopback, 1), out var packet))
            {
                pool.Put(packet.Buffer);
                joined = true;
            }
        }
        // Guards the figure: without a joined message the elapsed time would describe something
        // else.
        if (!joined) throw new InvalidOperationException("the message did not join");
        return watch.Elapsed.TotalMilliseconds;
    }

    static int Option(string[] args, string name, int fallback)
    {
        // Takes the value right after the name: "--lossy 500" gives 500, while "--lossy" at the
        // end, "--lossy x" and "--lossy 0" give the fallback. Callers can therefore divide by the
        // result.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) && value > 0 ? value : fallback;
    }

    /// <summary>
    /// Whole values print without decimals and others with up to three, so 20000 stays "20000" and
    /// 0.12345 becomes "0.123". The invariant culture keeps the decimal point the same on each
    /// machine.
    /// </summary>
    static void Print(string key, double value) =>
        Console.WriteLine($"{key}={value.ToString(value == Math.Floor(value) ? "0" : "0.###", CultureInfo.InvariantCulture)}");

    /// <summary>
    /// A connected client and server pair. The constructor returns once the client reports
    /// Connected, so the run methods can send at once; they must not overlap, as they share the
    /// window and the payload.
    /// </summary>
    sealed class Link : IDisposable
    {
        readonly ByteBufferPool _pool = new();
        readonly SmartSock _server;
        readonly SmartSock _client;
        readonly IPEndPoint _serverEnd;
        readonly SequenceState _clientState;
        /// <summary>
        /// Sends take their bytes from the start of this array, so a message size above 16384 would
        /// run past its end.
        /// </summary>
        readonly byte[] _payload = new byte[16384];
        /// <summary>
        /// Set only when the link is built with a loss above zero, which Lossy requires because it
        /// reads both counters.
        /// </summary>
        readonly LossySock? _serverLoss, _clientLoss;

        public Link(double loss = 0, int seed = 0)
        {
            SockBase serverSock = Open(), clientSock = Open();
            if (loss > 0)
            {
                serverSock = _serverLoss = new LossySock(serverSock, _pool, loss, seed);
                // A different seed gives the two directions different drop patterns.
                clientSock = _clientLoss = new LossySock(clientSock, _pool, loss, seed + 1);
            }
            _server = new SmartSock(_pool, serverSock, null);
            _client = new SmartSock(_pool, clientSock, null);
            // Port 0 lets the system pick a free port. Listening has to come before Connect, which
            // reads the chosen port from the server's local end point.
            _server.Listen(0);
            _client.Connect(IPAddress.Loopback, _server.LocalEndPoint!.Port);
            var watch = Stopwatch.StartNew();
            // The handshake needs both sides to act, and no other thread polls them, so both are
            // received and ticked here until the client is connected or five seconds have passed.
            while (_client.State != NetwynState.Connected)
            {
                if (watch.ElapsedMilliseconds > 5000) throw new InvalidOperationException("loopback handshake failed");
                _server.Receive(out _);
                _client.Receive(out _);
                _server.Tick();
                _client.Tick();
            }
            _serverEnd = _client.RemoteEndPoint!;
            _clientState = _client.GetSeqState(_serverEnd)!;
            new Random(1).NextBytes(_payload);
        }

        BareSock Open()
        {
            var sock = new BareSock(_pool, AddressFamily.InterNetwork, new LoggerStub());
            sock.SysSock!.ReceiveBufferSize = 4 << 20;
            sock.SysSock.SendBufferSize = 4 << 20;
            return sock;
        }

        /// <summary>Sends <paramref name="count"/> reliable messages as fast as the window allows; seconds until the last arrived.</summary>
        /// <remarks>Allocation is counted over the middle half of the run, on this thread and in the whole process.</remarks>
        public double Throughput(int size, int count, out double allocatedPerMessage, out double allocatedProcessPerMessage)
        {
            // Rounds up to whole datagrams and adds one. If MaxPayload were 1200, a 16384-byte
            // message would count as 14 + 1 = 15, and a 1024-byte one as 1.
            var datagramsPerMessage = size <= _client.MaxPayload ? 1 : (size + _client.MaxPayload - 1) / _client.MaxPayload + 1;
            int sent = 0, received = 0;
            long allocatedAtStart = 0, allocatedAtEnd = 0, processAtStart = 0, processAtEnd = 0;
            // For 200,000 messages the counted stretch runs from message 50,000 to 150,000,
            // leaving out the start-up and the tail.
            int steadyFrom = count / 4, steadyTo = count * 3 / 4;
            var watch = Stopwatch.StartNew();
            while (received < count)
            {
                // A message is sent only if all its datagrams fit in the window: at 15 per
                // message, sending stops once more than 113 are unacknowledged.
                while (sent < count && _clientState.NotAckedCount + datagramsPerMessage <= Window)
                {
                    _client.Send(_serverEnd, _payload, 0, size, reliable: true);
                    sent++;
                }
                while (_server.Receive(out var packet))
                {
                    _pool.Put(packet.Buffer);
                    received++;
                    if (received == steadyFrom)
                    {
                        // The process total is read first here and last at the end, so the
                        // thread's interval lies inside it and excludes whatever the precise
                        // readings allocate on this thread.
                        processAtStart = GC.GetTotalAllocatedBytes(precise: true);
                        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    }
                    if (received == steadyTo)
                    {
                        allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                        processAtEnd = GC.GetTotalAllocatedBytes(precise: true);
                    }
                }
                _server.Tick();
                while (_client.Receive(out var packet)) _pool.Put(packet.Buffer);
                // No messages travel towards the client, yet it is polled too, because
                // acknowledgements must reach it to reopen the window.
                _client.Tick();
            }
            // Read before Settle, so waiting for the last acknowledgements does not lower the
            // throughput.
            var seconds = watch.Elapsed.TotalSeconds;
            Settle();
            allocatedPerMessage = (double)(allocatedAtEnd - allocatedAtStart) / Math.Max(1, steadyTo - steadyFrom);
            allocatedProcessPerMessage = (double)(processAtEnd - processAtStart) / Math.Max(1, steadyTo - steadyFrom);
            return seconds;
        }

        /// <summary>
        /// Seconds until <paramref name="count"/> reliable messages arrived over the lossy link, at most
        /// <see cref="LossyWindow"/> datagrams unacknowledged; how many arrived out of order, how many datagrams were lost.
        /// </summary>
        public double Lossy(int size, int count, out int outOfOrder, out int lost)
        {
            int sent = 0, received = 0;
            outOfOrder = 0;
            var watch = Stopwatch.StartNew();
            while (received < count)
            {
                if (watch.Elapsed.TotalSeconds > 600) throw new TimeoutException($"lossy link: {received} of {count} after 600 s");
                // Leaves room for one datagram per message, unlike Throughput; a size that needs
                // fragments would overshoot the window.
                while (sent < count && _clientState.NotAckedCount < LossyWindow)
                {
                    _client.Send(_serverEnd, _payload, 0, size, reliable: true);
                    sent++;
                }
                while (_server.Receive(out var packet))
                {
                    _pool.Put(packet.Buffer);
                    received++;
                    if (!packet.InOrder) outOfOrder++;
                }
                _server.Tick();
                while (_client.Receive(out var packet)) _pool.Put(packet.Buffer);
                _client.Tick();
            }
            var seconds = watch.Elapsed.TotalSeconds;
            Settle();
            // Sums both directions since the link was built, so drops during the handshake and in
            // Settle count as well.
            lost = _serverLoss!.Lost + _clientLoss!.Lost;
            return seconds;
        }

        /// <summary>Microseconds of each reliable request echoed by the server, one in flight.</summary>
        public double[] RoundTrips(int count)
        {
            var latencies = new double[count];
            // Converts timer ticks: at a frequency of 10,000,000 per second, one tick is 0.1
            // microseconds.
            var toMicroseconds = 1e6 / Stopwatch.Frequency;
            for (var i = 0; i < count; i++)
            {
                var start = Stopwatch.GetTimestamp();
                _client.Send(_serverEnd, _payload, 0, 1024, reliable: true);
                var echoed = false;
                while (!echoed)
                {
                    while (_server.Receive(out var request))
                    {
                        // The echo is sent straight from the received buffer, which therefore goes
                        // back to the pool only after Send has returned.
                        _server.Send(request.EndPoint, request.Buffer, request.Offset, request.Length, reliable: true);
                        _pool.Put(request.Buffer);
                    }
                    while (_client.Receive(out var reply))
                    {
                        _pool.Put(reply.Buffer);
                        echoed = true;
                    }
                }
                // Taken before the two ticks, so their cost stays out of the latency.
                latencies[i] = (Stopwatch.GetTimestamp() - start) * toMicroseconds;
                _server.Tick();
                _client.Tick();
            }
            Settle();
            return latencies;
        }

        /// <summary>Lets the last acknowledgements through so the next run starts with nothing in flight.</summary>
        void Settle()
        {
            var watch = Stopwatch.StartNew();
            // Watches the client's unacknowledged count and gives up after ten seconds without
            // throwing.
            while (_clientState.NotAckedCount > 0 && watch.ElapsedMilliseconds < 10_000)
            {
                while (_server.Receive(out var packet)) _pool.Put(packet.Buffer);
                _server.Tick();
                while (_client.Receive(out var packet)) _pool.Put(packet.Buffer);
                _client.Tick();
            }
        }

        /// <summary>Reliable datagrams the client has sent again so far.</summary>
        public long Resends => _clientState.ResentCount;

        public void Dispose()
        {
            _client.Close();
            _server.Close();
            // Checked after both sockets have closed. It goes to standard error, which keeps the
            // key=value lines on standard output free of it.
            if (_pool.Outstanding != 0) Console.Error.WriteLine($"transport: {_pool.Outstanding} buffers not returned");
        }
    }

    /// <summary>Loses a seeded share of what is sent through it.</summary>
    sealed class LossySock(SockBase inner, BufferPoolBase pool, double loss, int seed) : SockBase
    {
        /// <summary>
        /// One number is drawn per send, so a given seed drops the same positions in the sequence
        /// of sends.
        /// </summary>
        readonly Random _random = new(seed);

        public int Lost { get; private set; }
        public override IPEndPoint? LocalEndPoint => inner.LocalEndPoint;
        public override IPEndPoint? RemoteEndPoint => inner.RemoteEndPoint;
        public override void Connect(IPAddress address, int port) => inner.Connect(address, port);
        public override void Listen(int port) => inner.Listen(port);
        public override bool Receive(out ReceivedPacket packet) => inner.Receive(out packet);
        public override void Close() => inner.Close();
        /// <summary>
        /// Goes through the other overload so that both ways of sending share one loss draw and one
        /// counter.
        /// </summary>
        public override void Send(byte[] buffer, int offset, int length, bool putBufferToPool) =>
            Send(RemoteEndPoint!, buffer, offset, length, putBufferToPool);

        public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
        {
            // NextDouble lies in [0, 1): at a loss of 0.10 a draw of 0.05 is dropped and one of
            // 0.10 passes.
            if (_random.NextDouble() >= loss)
            {
                inner.Send(endPoint, buffer, offset, length, putBufferToPool);
                return;
            }
            Lost++;
            // The inner socket never sees a dropped buffer, so handing it back falls to this
            // method when the caller gave it away; otherwise it would stay outstanding in the
            // pool.
            if (putBufferToPool) pool.Put(buffer);
        }
    }
}
