namespace VuziRoru.Transport;

/// <summary>
/// A pool of reusable objects, stripped when put back; no upper bound on free objects. Not thread safe.
/// Counts objects handed out and taken back, so owners can check that nothing leaks.
/// </summary>
public sealed class Pool<T> where T : IPoolable, new()
{
    readonly FlatStack<T> _stack = new();
    int _outstanding;
    int _created;

    /// <summary>Objects handed out and not yet put back.</summary>
    public int Outstanding => _outstanding;

    /// <summary>Objects constructed by this pool so far.</summary>
    public int Created => _created;

    /// <summary>Free objects waiting for reuse.</summary>
    public int FreeCount => _stack.Count;

    public T Get()
    {
        _outstanding++;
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
}
