namespace VuziRoru.Net;

/// <summary>A ring buffer of elements indexed by tick.</summary>
public interface IHistory<T>
{
    T[] Array { get; }
    int Size { get; }
    /// <summary>The oldest tick still held.</summary>
    int MinLeftElementIndex { get; }
    int LastTick { get; }
    T Get(int tick);
    void Put(T element, int tick);
    void Clear();
}
