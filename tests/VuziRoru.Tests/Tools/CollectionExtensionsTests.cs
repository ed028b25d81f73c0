/*
 * Checks the random helpers for lists and sequences with seeded RandomSource instances, so that a
 * result repeats from run to run. Since the order is random, the tests sort the output and compare
 * contents.
 */
using Engine.Math;
using VuziRoru.Tools;

namespace VuziRoru.Tests.Tools;

public class CollectionExtensionsTests
{
    [Fact]
    public void Take_random_element_removes_what_it_returns()
    {
        var random = new RandomSource(5);
        var list = new List<string> { "a", "b", "c", "d" };
        var taken = new List<string>();
        while (list.Count > 0) taken.Add(list.TakeRandomElement(random)!);
        Assert.Equal(["a", "b", "c", "d"], taken.Order());
        // The list is empty by now, so the result is the default, null for strings, and not an
        // exception.
        Assert.Null(list.TakeRandomElement(random));
        Assert.Empty(list);
    }

    [Fact]
    public void Take_random_element_reaches_every_index()
    {
        var random = new RandomSource(1);
        var seen = new HashSet<int>();
        // Taking removes the element, so each draw needs a new list. With 200 draws over three
        // indexes, an index the helper can reach is practically certain to appear.
        for (var i = 0; i < 200; i++) seen.Add(new List<int> { 0, 1, 2 }.TakeRandomElement(random));
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void Random_element_of_empty_collections_is_the_default()
    {
        var random = new RandomSource(2);
        Assert.Equal(0, Array.Empty<int>().RandomElement(random));
        Assert.Equal(0, Enumerable.Empty<int>().RandomElement(random));
        Assert.Equal(7, new[] { 7 }.AsEnumerable().RandomElement(random));
    }

    [Fact]
    public void Shuffle_is_a_permutation_drawn_anew_on_each_enumeration()
    {
        var random = new RandomSource(3);
        // Shuffle is lazy: each ToList draws from the same advancing random source, which is why
        // the two orders differ.
        var shuffled = Enumerable.Range(0, 20).Shuffle(random);
        var first = shuffled.ToList();
        var second = shuffled.ToList();
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
        Assert.Equal(Enumerable.Range(0, 20), second.Order());
        Assert.NotEqual(first, second);
    }
}
