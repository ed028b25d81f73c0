using System.Collections;

namespace VuziRoru.Net;

/// <summary>
/// Keeps the last <see cref="Size"/> ticks' elements at <c>tick mod Size</c>. Ticks are 0 or more; a tick older
/// than <see cref="MinLeftElementIndex"/> is ignored on put, and an overwritten tick reads the newer element.
/// Enumeration yields the slots in index order, not tick order.
/// </summary>
public sealed class History<T> : IHistory<T>, IEnumerable<T>
{
    readonly T[] _history;

    /// <exception cref="ArgumentException"><paramref name="size"/> is below 1.</exception>
    public History(int size)
    {
        if (size < 1) throw new ArgumentException("Size can't be less than 1", nameof(size));
        _history = new T[size];
    }

    /// <summary>Uses <paramref name="array"/> as it is.</summary>
    /// <exception cref="ArgumentException">The array is empty.</exception>
    public History(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length < 1) throw new ArgumentException("Size can't be less than 1", nameof(array));
        _history = array;
    }

    public T[] Array => _history;
    public int Size => _history.Length;
    public int LastTick { get; private set; }
    public int MinLeftElementIndex => Math.Max(0, LastTick + 1 - Size);

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="tick"/> is negative.</exception>
    public T Get(int tick)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tick);
        return _history[tick % Size];
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="tick"/> is negative.</exception>
    public void Put(T element, int tick)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tick);
        if (tick < MinLeftElementIndex) return;
        _history[tick % Size] = element;
        if (tick > LastTick) LastTick = tick;
    }

    /// <summary>Every slot back to the default value; <see cref="LastTick"/> stays.</summary>
    public void Clear() => System.Array.Fill(_history, default!);

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)_history).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
