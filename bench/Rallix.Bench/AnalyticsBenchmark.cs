/*
 * Measures the analytics server with its clients in the same process, so the server's share has to
 * be told apart by thread. Run gives each pairing of backend and client count a fresh Target
 * database and hands it to Measure, which steps the host on a thread of its own and compares
 * counters read before and after the fed events. Feed queues only as far as each client's window
 * allows, Drain waits until the clients hold nothing, and the writer's count then tells when the
 * events have reached it. Clients close before the serving loop stops, and the host before the
 * Target drops its database.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Services;
using Npgsql;
using Rallix.AnalyticsServer;
using VuziRoru.Analytics;

namespace Rallix.Bench;

/// <summary>
/// The analytics server on loopback: events per second from one game client and from 50, into SQLite and (when
/// RALLIX_TEST_POSTGRES or --postgres URL names a server) PostgreSQL; the server's CPU per event (its receive,
/// serving and writer threads, from /proc) and the bytes its serving and writer threads allocate per event.
/// Each client keeps at most a window of events unacknowledged, so the loopback buffers do not overflow.
/// Options: --events N (default 20000 per run).
/// </summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    public string Name => "analytics";

    public void Run(string[] args)
    {
        Engine.Diagnostics.Log.WriteToStandardError = false;
        var events = Option(args, "--events", 20_000);
        var postgres = OptionText(args, "--postgres") ?? Environment.GetEnvironmentVariable("RALLIX_TEST_POSTGRES");
        foreach (var backend in new[] { "sqlite", "postgres" })
        {
            // An empty variable counts as unset here, and the SQLite runs have already printed
            // their figures by then.
            if (backend == "postgres" && string.IsNullOrEmpty(postgres))
            {
                Console.WriteLine("postgres=skipped (set RALLIX_TEST_POSTGRES or --postgres postgres://USER@HOST:PORT/DB)");
                continue;
            }
            // Up to 1 × 256 = 256 events are outstanding in the first run and 50 × 16 = 800 in the
            // second.
            foreach (var (clients, window) in new[] { (1, 256), (50, 16) })
            {
                using var target = new Target(backend, postgres);
                Measure(target, backend, clients, window, events);
            }
        }
    }

    static void Measure(Target target, string backend, int clientCount, int window, int events)
    {
        var host = new AnalyticsServerHost(0, target.Store, bind: IPAddress.Loopback);
        long loopAllocated = 0;
        var stop = false;
        var loop = new Thread(() =>
        {
            // The counter covers only the calling thread, so both readings are taken inside the
            // loop's own thread. The result is published as the thread ends and is complete only
            // after the Join below.
            var before = GC.GetAllocatedBytesForCurrentThread();
            while (!Volatile.Read(ref stop))
                if (!host.Step()) Thread.Sleep(1);
            host.Step();
            Interlocked.Exchange(ref loopAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }) { IsBackground = true, Name = "analytics serve" };
        loop.Start();

        var clients = Enumerable.Range(0, clientCount).Select(_ => new Client(host.LocalEndPoint.Port)).ToList();
        // warm up: connections made, code paths compiled
        Feed(clients, 20 * clientCount, window);
        Drain(clients);
        // The baselines are read after the warm-up has drained, so connecting and compiling stay
        // out of the measured figures.
        var writtenBefore = host.Writer.Written;
        var writerAllocBefore = host.Writer.AllocatedBytes;
        var cpuBefore = ServerCpuTicks();
        var processAllocBefore = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();

        Feed(clients, events, window);
        // Empty clients do not yet mean that the writer has counted everything, so the clock is
        // read only after the wait on Written that follows.
        Drain(clients);
        while (host.Writer.Written - writtenBefore < events) Thread.Sleep(1);
        var seconds = watch.Elapsed.TotalSeconds;
        // One tick is 10 ms, so short runs give coarse figures. For example, 150 ticks are 1.5 s,
        // or 75 µs per event over 20,000 events.
        var cpuSeconds = (ServerCpuTicks() - cpuBefore) / (double)ClockTicksPerSecond;
        var processAlloc = GC.GetTotalAllocatedBytes(true) - processAllocBefore;
        var written = host.Writer.Written - writtenBefore;
        var writerAlloc = host.Writer.AllocatedBytes - writerAllocBefore;

        // The loop is still stepping while the clients exit. The Join then makes sure no Step runs
        // on a disposed host.
        foreach (var c in clients) c.Dispose();
        Volatile.Write(ref stop, true);
        loop.Join();
        host.Dispose();

        var key = $"{backend}_{clientCount}c";
        Print($"{key}_events", written);
        Print($"{key}_events_per_s", written / seconds);
        Print($"{key}_server_cpu_us_per_event", cpuSeconds * 1e6 / written);
        // the serving loop's share is counted over the whole run, warm-up included
        Print($"{key}_server_alloc_bytes_per_event", (Interlocked.Read(ref loopAllocated) + writerAlloc) / (double)(written + 20 * clientCount));
        Print($"{key}_process_alloc_bytes_per_event", processAlloc / (double)written);
    }

    /// <summary>Queues <paramref name="events"/> spread over the clients, keeping each within its window.</summary>
    static void Feed(List<Client> clients, int events, int window)
    {
        var left = events;
        while (left > 0)
        {
            var any = false;
            foreach (var c in clients)
            {
                // With a window of 16, 3 queued and 10 in flight, 3 more fit. The count left is
                // shared by the clients, so the total is exact, though the split between them need
                // not be even.
                var room = window - c.Analytics.QueuedCount - c.Analytics.InFlightCount;
                for (var i = 0; i < room && left > 0; i++, left--)
                {
                    c.Analytics.SendProgressEvent(ProgressEventName.Start, "7");
                    any = true;
                }
            }
            if (!any) Thread.Sleep(1);
        }
    }

    static void Drain(List<Client> clients)
    {
        var watch = Stopwatch.StartNew();
        // Polls every millisecond; a client that never empties ends the benchmark with an
        // exception instead of hanging it.
        while (clients.Any(c => c.Analytics.QueuedCount + c.Analytics.InFlightCount > 0))
        {
            if (watch.Elapsed.TotalSeconds > 120) throw new TimeoutException("the clients did not drain within 120 s");
            Thread.Sleep(1);
        }
    }

    const int ClockTicksPerSecond = 100;
    /// <summary>
    /// Linux keeps only the first 15 characters of a thread's name in comm. Each entry is exactly
    /// 15 long, so a longer name is matched by its beginning; renaming a thread without changing
    /// this list drops its CPU time from the result.
    /// </summary>
    static readonly string[] ServerThreads = ["analytics serve", "analytics write", "ThreadSock send", "ThreadSock rece"];

    /// <summary>User plus system clock ticks of the server's threads in this process.</summary>
    static long ServerCpuTicks()
    {
        long ticks = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            // A thread can end between the listing and the reads, and its files vanish with it.
            // Such a thread is skipped, so both readings belong while the server's threads are
            // alive.
            try
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (!ServerThreads.Contains(name)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The name in parentheses may contain spaces, so splitting starts after the last
                // closing one. Index 0 is then the state, the third field of stat, and indexes 11
                // and 12 are fields 14 and 15, user and system time.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        return ticks;
    }

    sealed class Client : IDisposable
    {
        /// <summary>
        /// Frames are run only once, in the constructor; afterwards the benchmark calls the
        /// analytics object directly.
        /// </summary>
        readonly HeadlessHost _frames;

        public Client(int port)
        {
            var scene = new Engine.Scene.Scene();
            _frames = new HeadlessHost(scene, 0.02f);
            Analytics = new KindraAnalytics(new KindraAnalyticsSettings(IPAddress.Loopback, port) { WorkerPeriodMs = 2 },
                new MemoryPreferenceStore(), new ApplicationInfo("com.rallix.game", "1.0.0"), scene);
            _frames.RunFrames(1);
        }

        public KindraAnalytics Analytics { get; }

        public void Dispose()
        {
            Analytics.OnApplicationExit();
            Analytics.WaitForExit(TimeSpan.FromSeconds(5));
            _frames.Dispose();
        }
    }

    /// <summary>A fresh database: a temporary SQLite file, or a new PostgreSQL database dropped at the end.</summary>
    sealed class Target : IDisposable
    {
        /// <summary>
        /// Only the folder is set for SQLite, and only the other two for PostgreSQL; Dispose goes
        /// by which are null.
        /// </summary>
        readonly string? _folder;
        readonly string? _admin;
        readonly string? _database;

        public Target(string backend, string? postgres)
        {
            if (backend == "sqlite")
            {
                _folder = Directory.CreateTempSubdirectory("rallix-bench-").FullName;
                Store = new SqliteEventStore(Path.Combine(_folder, "events.db"));
                return;
            }
            var uri = new Uri(postgres!);
            // This connection goes to an existing database, from which the new one is created and
            // later dropped. Without a port it uses 5432, and without a path the database
            // postgres. Pooling is off so that no administrative connection lingers.
            _admin = new NpgsqlConnectionStringBuilder
            {
                Host = uri.Host, Port = uri.Port > 0 ? uri.Port : 5432, Username = uri.UserInfo.Split(':')[0],
                Password = uri.UserInfo.Contains(':') ? Uri.UnescapeDataString(uri.UserInfo.Split(':', 2)[1]) : null,
                Database = uri.AbsolutePath.Trim('/') is { Length: > 0 } d ? d : "postgres", Pooling = false,
            }.ToString();
            // Hex digits keep the name valid as an unquoted identifier, which matters because a
            // parameter cannot stand for a database name.
            _database = "rallix_bench_" + Guid.NewGuid().ToString("N")[..10];
            Execute($"CREATE DATABASE {_database}");
            // For a URL ending in a database name, only that name is replaced; user, host and port
            // stay as given.
            Store = new PostgresEventStore(postgres![..(postgres!.LastIndexOf('/') + 1)] + _database);
        }

        public IEventStore Store { get; }

        public void Dispose()
        {
            // Pooled connections would keep the SQLite file or the PostgreSQL database open, so
            // the pools are emptied before either is removed.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            NpgsqlConnection.ClearAllPools();
            if (_folder != null) Directory.Delete(_folder, true);
            if (_database != null) Execute($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)");
        }

        void Execute(string sql)
        {
            using var connection = new NpgsqlConnection(_admin);
            connection.Open();
            using var command = new NpgsqlCommand(sql, connection);
            command.ExecuteNonQuery();
        }
    }

    static void Print(string key, double value) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}={value:0.###}"));

    static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing, non-numeric, zero or negative value gives the fallback, so "--events 0" still
        // runs 20,000.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) && value > 0 ? value : fallback;
    }

    static string? OptionText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
