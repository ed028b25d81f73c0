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
}
