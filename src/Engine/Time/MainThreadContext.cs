using System.Collections.Concurrent;

namespace Engine.Time;

/// <summary>
/// The synchronisation context of the frame loop's thread: continuations posted from any thread run on
/// the main thread when the loop pumps, after the frame's Update and routines.
/// </summary>
/// <remarks>Callbacks run in the order they were posted; those posted while pumping run in the same pump.</remarks>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Blocking sends to the main thread would deadlock the frame loop; use Post.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs queued callbacks; a bounded number of rounds so a self-posting callback cannot hang the frame.</summary>
    internal void Pump(int maxCallbacks = 10_000)
    {
        var prev = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < maxCallbacks && _queue.TryDequeue(out var item); i++) item.Callback(item.State);
        }
        finally { SetSynchronizationContext(prev); }
    }
}
