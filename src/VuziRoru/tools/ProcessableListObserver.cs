namespace VuziRoru.Tools;

/// <summary>Records additions and removals and replays them, oldest first, when asked.</summary>
public sealed class ProcessableListObserver<T> : IListObserver<T>
{
    readonly Queue<ListChanging<T>> _changes = new();

    /// <summary>Changes recorded and not yet replayed.</summary>
    public int PendingCount => _changes.Count;

    public void Add(T item) => _changes.Enqueue(new ListChanging<T>(true, item));

    public void Remove(T item) => _changes.Enqueue(new ListChanging<T>(false, item));

    /// <summary>Replays every recorded change on <paramref name="observer"/> in recording order and forgets it.</summary>
    public void ProcessChanges(IListObserver<T> observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        while (_changes.TryDequeue(out var change))
        {
            if (change.Add) observer.Add(change.Item);
            else observer.Remove(change.Item);
        }
    }
}
