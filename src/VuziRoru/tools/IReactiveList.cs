namespace VuziRoru.Tools;

/// <summary>A collection that announces each element added to it and removed from it.</summary>
public interface IReactiveList<out T>
{
    event Action<T> OnAdd;
    event Action<T> OnRemove;
}
