/*
 * Checks that a pool hands out wrappers, grows with an error line when it runs dry, and takes
 * values back when a wrapper is disposed. Each test builds a pool from a factory, a dispose action
 * and a starting size, then follows the values through Get and Dispose. Emptied wrappers go to a
 * store outside any single pool, so one test passes a wrapper between two pools.
 */
using Engine.Diagnostics;
using VuziRoru.Tools;

namespace VuziRoru.Tests.Tools;

// The spare wrappers are shared per element type, so each test pools its own type.
public class PoolTests
{
    sealed class Ball { public int Id; }
    sealed class Cone;
    sealed class Flag;
    sealed class Token;

    [Fact]
    public void Exhausted_pool_grows_with_a_leak_line_and_reuses_what_comes_back()
    {
        var made = 0;
        var disposed = new List<int>();
        var pool = new Pool<Ball>(() => new Ball { Id = ++made }, b => disposed.Add(b.Id), 2);
        using var log = Log.Capture();
        var taken = new[] { pool.Get(), pool.Get(), pool.Get() };
        Assert.Equal(["Check pool leaking. Current size 3"], log.Messages(LogLevel.Error));
        // The factory makes 1 and 2 up front and the last made comes out first, so the takes give
        // 2, 1 and then the newly made 3.
        Assert.Equal([2, 1, 3], taken.Select(t => t.Value.Id));

        foreach (var t in taken) t.Dispose();
        Assert.Equal([2, 1, 3], disposed);
        var again = new[] { pool.Get(), pool.Get(), pool.Get() };
        Assert.Single(log.Messages(LogLevel.Error));
        // Sorted first, so the test fixes which values come back but not their order.
        Assert.Equal([1, 2, 3], again.Select(t => t.Value.Id).Order());
        Assert.Equal(3, pool.TotalSize);
    }

    [Fact]
    public void Second_dispose_does_nothing()
    {
        var disposals = 0;
        var pool = new Pool<Cone>(() => new Cone(), _ => disposals++, 1);
        var wrapper = pool.Get();
        wrapper.Dispose();
        wrapper.Dispose();
        Assert.Equal(1, disposals);
        Assert.Equal(1, pool.FreeCount);
        // Disposal also clears the wrapper, so a stale holder can't reach the pooled value.
        Assert.Null(wrapper.Value);
    }

    [Fact]
    public void Reused_wrapper_runs_the_dispose_action_of_its_new_pool()
    {
        var calls = new List<string>();
        var first = new Pool<Flag>(() => new Flag(), _ => calls.Add("first"), 1);
        var second = new Pool<Flag>(() => new Flag(), _ => calls.Add("second"), 1);
        var wrapper = first.Get();
        wrapper.Dispose();
        var reused = second.Get();
        Assert.Same(wrapper, reused);
        reused.Dispose();
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(1, first.FreeCount);
        Assert.Equal(1, second.FreeCount);
    }

    [Fact]
    public void Release_of_null_throws_and_leaves_the_pool_unchanged()
    {
        var pool = new Pool<Token>(() => new Token(), _ => { }, 1);
        Assert.Throws<ArgumentNullException>(() => pool.Release(null!));
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void Wrappers_compare_by_value_pool_and_state()
    {
        var pool = new Pool<int>(() => 7, _ => { }, 2);
        // Starts empty and serves only as a different pool with an equal value.
        var other = new Pool<int>(() => 7, _ => { }, 0);
        var a = pool.Get();
        var b = pool.Get();
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(PoolObject<int>.Create(other, 7, _ => { })));
        Assert.False(a.Equals((object)7));
        // Disposal changes b's state, which ends the equality that held above.
        b.Dispose();
        Assert.False(a.Equals(b));
    }
}
