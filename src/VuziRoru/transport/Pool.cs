namespace VuziRoru.Transport;

/// <summary>
/// A pool of reusable objects, stripped when put back; <see cref="Trim"/> lets go of what a burst left. Not thread safe.
/// Counts objects handed out and taken back, so owners can check that nothing leaks.
/// </summary>
public sealed class Pool<T> where T : IPoolable, new()
{
    readonly FlatStack<T> _stack = new();
    int _outstanding;
    int _created;
    int _peak;
    readonly int[] _recentPeaks = new int[TransportLimits.PoolMemorySteps];
    int _step;

    /// <summary>Objects handed out and not yet put back.</summary>
    public int Outstanding => _outstanding;

    /// <summary>Objects constructed by this pool so far.</summary>
    public int Created => _created;

    /// <summary>Free objects waiting for reuse.</summary>
    public int FreeCount => _stack.Count;

    public T Get()
    {
        if (++_outstanding > _peak) _peak = _outstanding;
        if (_stack.TryPop(out var item)) return item;
        _created++;
        return new T();
    }

    public void Put(T obj)
    {
        _outstanding--;
        obj.Strip();
        _stack.Push(obj);
    }

    /// <summary>One step of decay, as <see cref="ArrayPoolBucket{T}.Trim"/>: free objects beyond recent use are let go.</summary>
    public void Trim()
    {
        var highWater = PoolMemory.Step(_recentPeaks, ref _step, _peak);
        _peak = _outstanding;
        _stack.TrimTo(Math.Max(MinFree, highWater - _outstanding));
    }

    const int MinFree = 16;
}
