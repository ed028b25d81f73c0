/*
 * Checks how Pool and FlatStack hand things back, last in and first out, and how the pool sheds
 * surplus. Item counts its own Strip calls, so a test sees both that state was cleared and how
 * often. Outstanding, FreeCount and Created are the books read once items have gone out and come
 * back.
 */
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class ObjectPoolTests
{
    sealed class Item : IPoolable
    {
        public int Value;
        public int Strips;
        public void Strip() { Value = 0; Strips++; }
    }

    [Fact]
    public void Put_strips_and_get_reuses_last_put()
    {
        var pool = new Pool<Item>();
        var a = pool.Get();
        var b = pool.Get();
        a.Value = 5;
        pool.Put(a);
        pool.Put(b);
        Assert.Equal(0, pool.Outstanding);
        Assert.Same(b, pool.Get());
        var again = pool.Get();
        Assert.Same(a, again);
        Assert.Equal(0, again.Value);
        Assert.Equal(1, again.Strips);
        // Four Gets needed two objects, because both later ones were served from the free list.
        Assert.Equal(2, pool.Created);
    }

    [Fact]
    public void Trimming_lets_go_of_what_a_burst_left_and_keeps_what_is_in_use()
    {
        var pool = new Pool<Item>();
        var burst = Enumerable.Range(0, 10_000).Select(_ => pool.Get()).ToList();
        var kept = burst.Take(50).ToList();
        burst.Skip(50).ToList().ForEach(pool.Put);
        // The step after the burst still sees its peak; that many steps later it is forgotten.
        for (var step = 0; step <= TransportLimits.PoolMemorySteps; step++) pool.Trim();
        // Of 9,950 returned items at most 16 remain free; the 50 still in use are not counted
        // here.
        Assert.InRange(pool.FreeCount, 1, 16);
        kept.ForEach(pool.Put);
        Assert.Equal(0, pool.Outstanding);
    }

    [Fact]
    public void FlatStack_pops_in_reverse_and_reports_empty()
    {
        var stack = new FlatStack<string>();
        stack.Push("a");
        stack.Push("b");
        Assert.True(stack.TryPop(out var first));
        Assert.True(stack.TryPop(out var second));
        Assert.False(stack.TryPop(out var none));
        Assert.Equal(("b", "a", (string?)null), (first, second, none));
    }
}
