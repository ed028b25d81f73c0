namespace VuziRoru.Data;

/// <summary>A list as a JSON object with the single member "List", the stored form of a list property.</summary>
public sealed class ListWrapper<T>
{
    public List<T> List;

    public ListWrapper(List<T> list) => List = list;

    /// <summary>For the JSON reader.</summary>
    public ListWrapper() => List = [];
}
