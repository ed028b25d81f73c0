namespace VuziRoru.Tools;

/// <summary>
/// An ordinary list whose <see cref="Add"/>, <see cref="RemoveAt"/>, <see cref="Remove"/> and <see cref="Clear"/>
/// raise <see cref="OnAdd"/> and <see cref="OnRemove"/> after the change (Clear before it). Other list operations
/// (Insert, AddRange, and any call made through a base-class or interface reference) change the list silently.
/// </summary>
/// <remarks>Subscribing and unsubscribing are safe from any thread; the list itself is not synchronised.</remarks>
public class ReactiveList<T> : List<T>, IReactiveList<T>
{
    public event Action<T> OnAdd = delegate { };
    public event Action<T> OnRemove = delegate { };

    public new void Add(T element)
    {
        base.Add(element);
        OnAdd(element);
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is outside the list.</exception>
    public new void RemoveAt(int index)
    {
        var element = this[index];
        base.RemoveAt(index);
        OnRemove(element);
    }

    /// <summary>Removes the first equal element, if any, and raises <see cref="OnRemove"/> in every case.</summary>
    /// <returns>Whether an element was removed.</returns>
    public new bool Remove(T element)
    {
        var removed = base.Remove(element);
        OnRemove(element);
        return removed;
    }

    /// <summary>Raises <see cref="OnRemove"/> for every element in index order while they are still listed, then empties the list.</summary>
    public new void Clear()
    {
        for (var i = 0; i < Count; i++) OnRemove(this[i]);
        base.Clear();
    }
}
