namespace VuziRoru.Tools;

/// <summary>
/// A pooled object on loan. Disposing returns <see cref="Value"/> to its pool, runs the dispose action on it and
/// keeps the wrapper for reuse by any pool of the same T; a second dispose does nothing.
/// </summary>
/// <remarks>A disposed wrapper is handed out again by a later <see cref="Create"/>, so a holder must drop its
/// reference when it disposes. Not thread safe: the spare wrappers of one T are shared by every pool of that T.</remarks>
public sealed class PoolObject<T> : IDisposable, IEquatable<PoolObject<T>>
{
    static readonly Stack<PoolObject<T>> Spare = new();

    Action<T> _disposeMethod;
    Pool<T> _pool;
    bool _disposed;

    PoolObject(Pool<T> pool, T value, Action<T> disposeMethod)
    {
        _pool = pool;
        Value = value;
        _disposeMethod = disposeMethod;
    }

    /// <summary>The pooled object; the default of T once disposed.</summary>
    public T Value { get; private set; }

    /// <summary>A wrapper of <paramref name="value"/>, reusing a spare one when there is one.</summary>
    public static PoolObject<T> Create(Pool<T> pool, T value, Action<T> disposeMethod)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(disposeMethod);
        if (!Spare.TryPop(out var wrapper)) return new PoolObject<T>(pool, value, disposeMethod);
        wrapper._pool = pool;
        wrapper.Value = value;
        wrapper._disposeMethod = disposeMethod;
        wrapper._disposed = false;
        return wrapper;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _pool.Release(Value);
        _disposeMethod(Value);
        Value = default!;
        _disposed = true;
        Spare.Push(this);
    }

    public bool Equals(PoolObject<T>? other) =>
        other is not null
        && EqualityComparer<T>.Default.Equals(Value, other.Value)
        && Equals(_pool, other._pool)
        && _disposed == other._disposed;

    public override bool Equals(object? obj) => obj is PoolObject<T> other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            var h = Value is null ? 0 : EqualityComparer<T>.Default.GetHashCode(Value);
            h = (h * 397) ^ (_pool?.GetHashCode() ?? 0);
            return (h * 397) ^ (_disposed ? 1 : 0);
        }
    }
}
