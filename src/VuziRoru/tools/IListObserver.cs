namespace VuziRoru.Tools;

/// <summary>Receives the additions and removals of a list.</summary>
public interface IListObserver<in T>
{
    void Add(T item);
    void Remove(T item);
}
