using Engine.Math;

namespace VuziRoru.Tools;

/// <summary>Random picks from collections, drawn from the engine's seeded generator.</summary>
public static class CollectionExtensions
{
    /// <summary>Each element with equal probability in one pass; the default of T for an empty sequence.</summary>
    public static T? RandomElement<T>(this IEnumerable<T> sequence, RandomSource random)
    {
        T? kept = default;
        var n = 0;
        foreach (var item in sequence)
            if (random.Range(0, ++n) == 0) kept = item;
        return kept;
    }

    /// <summary>An element at a random index; the default of T for an empty list.</summary>
    public static T? RandomElement<T>(this IReadOnlyList<T> list, RandomSource random) =>
        list.Count == 0 ? default : list[random.Range(0, list.Count)];

    /// <summary>The elements ordered by a random key in [0, 100) drawn per element on each enumeration; equal keys keep input order.</summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> sequence, RandomSource random) =>
        sequence.OrderBy(_ => random.Range(0, 100));

    /// <summary>Removes and returns the element at a random index; the default of T (list unchanged) for an empty list.</summary>
    public static T? TakeRandomElement<T>(this IList<T> list, RandomSource random)
    {
        if (list.Count == 0) return default;
        var index = random.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }
}
