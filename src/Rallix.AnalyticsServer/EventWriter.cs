using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Rallix.AnalyticsServer;

/// <summary>
/// Writes accepted records on a thread of its own, in batches of at most <see cref="MaxBatch"/> per transaction,
/// and hands back the acknowledgements of each batch once it is committed. A batch the store refuses is tried
/// again after a pause, so nothing accepted is dropped while the database is away.
/// </summary>
public sealed class EventWriter : IDisposable
{
    public const int MaxBatch = 1000;
    const int RetryDelayMs = 1000;

    readonly IEventStore _store;
    readonly BlockingCollection<Pending> _incoming = new();
    readonly ConcurrentQueue<Pending> _committed = new();
    readonly Thread _thread;
    long _written;
    long _stored;
    long _allocated;

    public EventWriter(IEventStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
        _thread.Start();
    }

    /// <summary>Records committed (repeats included).</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>Records that were new to the database.</summary>
    public long Stored => Interlocked.Read(ref _stored);

    /// <summary>Bytes the writer thread has allocated so far (for the benchmark).</summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocated);

    /// <summary>Records accepted and not yet committed.</summary>
    public int Backlog => _incoming.Count;

    /// <summary>Queues a record; <paramref name="acknowledge"/> runs on the caller of <see cref="TakeCommitted"/> once it is stored.</summary>
    public void Add(AnalyticsRecord record, Action? acknowledge) => _incoming.Add(new Pending(record, acknowledge));

    /// <summary>Runs the acknowledgements of what has been committed since the last call.</summary>
    public void TakeCommitted()
    {
        while (_committed.TryDequeue(out var done)) done.Acknowledge?.Invoke();
    }

    /// <summary>Writes everything accepted so far, then stops the thread.</summary>
    public void Dispose()
    {
        _incoming.CompleteAdding();
        _thread.Join();
        _incoming.Dispose();
    }

    void Run()
    {
        var batch = new List<Pending>(MaxBatch);
        var records = new List<AnalyticsRecord>(MaxBatch);
        foreach (var first in _incoming.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _incoming.TryTake(out var more)) batch.Add(more);
            records.Clear();
            foreach (var p in batch) records.Add(p.Record);
            while (true)
            {
                try
                {
                    Interlocked.Add(ref _stored, _store.Write(records));
                    break;
                }
                catch (Exception e)
                {
                    Log.Error("Writing {0} records to {1} failed, retrying in {2} ms: {3}", records.Count, _store.Description, RetryDelayMs, e.Message);
                    Thread.Sleep(RetryDelayMs);
                }
            }
            Interlocked.Add(ref _written, batch.Count);
            foreach (var p in batch) _committed.Enqueue(p);
            batch.Clear();
            Interlocked.Exchange(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
        }
    }

    readonly record struct Pending(AnalyticsRecord Record, Action? Acknowledge);
}
