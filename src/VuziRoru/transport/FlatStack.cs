namespace VuziRoru.Transport;

/// <summary>A growable stack over a list. Not thread safe.</summary>
public sealed class FlatStack<T>
{
    readonly List<T> _items = [];

    public int Count => _items.Count;

    public void Push(T item) => _items.Add(item);

    public bool TryPop(out T result)
    {
        var last = _items.Count - 1;
        if (last < 0)
        {
            result = default!;
            return false;
        }
        result = _items[last];
        _items.RemoveAt(last);
        return true;
    }

    /// <summary>Drops items from the bottom until at most <paramref name="count"/> are left, and the spare room with them.</summary>
    public void TrimTo(int count)
    {
        if (_items.Count <= count) return;
        _items.RemoveRange(0, _items.Count - count);
        if (_items.Capacity > 2 * Math.Max(count, 16)) _items.Capacity = Math.Max(count, 16);
    }
}
