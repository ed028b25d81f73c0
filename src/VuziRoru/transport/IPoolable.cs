namespace VuziRoru.Transport;

/// <summary>An object that a <see cref="Pool{T}"/> hands out again after <see cref="Strip"/>.</summary>
public interface IPoolable
{
    /// <summary>Resets the object to its freshly constructed state.</summary>
    void Strip();
}
