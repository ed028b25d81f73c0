namespace Engine.Scene;

/// <summary>List removal by reference. A list's own <c>Remove</c> first makes its element type's equality comparer,
/// a small allocation that lands in the middle of a race when the first object of a kind goes away then.</summary>
internal static class ReferenceLists
{
    /// <summary>Removes the last occurrence of <paramref name="item"/> (the same object); false when it is not there.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
