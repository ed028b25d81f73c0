using Engine.Diagnostics;

namespace VuziRoru.Tools;

/// <summary>
/// Objects made ahead by a factory and handed out in disposable wrappers; disposing a wrapper returns its object
/// and runs the pool's dispose action on it. An empty pool grows by one per request and logs the error
/// "Check pool leaking. Current size {0}"; it never shrinks. Not thread safe.
/// </summary>
public sealed class Pool<T>
{
    readonly Func<T> _factory;
    readonly Action<T> _disposeMethod;
    readonly Stack<T> _free;
    int _totalSize;

    /// <param name="factory">Makes a new object.</param>
    /// <param name="disposeMethod">Runs on an object each time its wrapper is disposed.</param>
    /// <param name="size">Objects made at once.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="size"/> is negative.</exception>
    public Pool(Func<T> factory, Action<T> disposeMethod, int size)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(disposeMethod);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        _factory = factory;
        _disposeMethod = disposeMethod;
        _free = new Stack<T>(size);
        for (var i = 0; i < size; i++) _free.Push(factory());
        _totalSize = size;
    }

    /// <summary>Objects this pool has made in all.</summary>
    public int TotalSize => _totalSize;

    /// <summary>Objects waiting to be handed out.</summary>
    public int FreeCount => _free.Count;

    /// <summary>A spare object in a wrapper; a new one (with the leak line) when none is spare.</summary>
    public PoolObject<T> Get()
    {
        if (!_free.TryPop(out var value))
        {
            _totalSize++;
            Log.Error("Check pool leaking. Current size {0}", _totalSize);
            value = _factory();
        }
        return PoolObject<T>.Create(this, value, _disposeMethod);
    }

    /// <summary>Puts <paramref name="p"/> back among the spares.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="p"/> is null.</exception>
    public void Release(T p)
    {
        ArgumentNullException.ThrowIfNull(p);
        _free.Push(p);
    }
}
