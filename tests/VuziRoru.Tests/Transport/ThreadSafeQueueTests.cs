/*
 * Checks ThreadSafeQueue first from one thread, for its cap of 50000 and its storage in blocks of
 * 32, and then across threads, for a Take that blocks until an Add, for wake-ups that must not get
 * lost, and for order and completeness under load. The threaded tests put time limits on their
 * waits, so a consumer that never wakes fails the test instead of hanging it.
 */
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class ThreadSafeQueueTests
{
    [Fact]
    public void Adding_past_the_cap_drops_the_oldest()
    {
        var queue = new ThreadSafeQueue<int>();
        for (var i = 1; i <= 50001; i++) queue.Add(i);
        Assert.Equal(50000, queue.Count);
        // Adding 50001 items pushed out item 1, so 2 is now the oldest.
        Assert.Equal(2, queue.Take());
        // The Take left 49999 items, so this one fits without dropping another and must come out
        // last.
        queue.Add(60000);
        var last = 0;
        while (queue.TryTake(out var item)) last = item;
        Assert.Equal(60000, last);
    }

    [Fact]
    public void Items_live_in_blocks_of_32()
    {
        var queue = new ThreadSafeQueue<int>();
        for (var i = 0; i < 33; i++) queue.Add(i);
        // 33 items fill one block of 32 and put a single item in a second.
        Assert.Equal(2, queue.NodeCount);
        for (var i = 0; i < 33; i++) Assert.Equal(i, queue.Take());
        // The drained first block is let go, but one block remains even when the queue is empty.
        Assert.Equal(1, queue.NodeCount);
        Assert.Equal(0, queue.Count);
        Assert.False(queue.TryTake(out _));
    }

    [Fact]
    public async Task Take_waits_for_an_add_from_another_thread()
    {
        var queue = new ThreadSafeQueue<string>();
        // LongRunning asks for a dedicated thread, so the blocked Take does not tie up a pool
        // thread.
        var taker = Task.Factory.StartNew(queue.Take, TaskCreationOptions.LongRunning);
        // The delay finishing first shows that Take is still waiting after 100 ms.
        Assert.NotSame(taker, await Task.WhenAny(taker, Task.Delay(100)));
        queue.Add("late");
        Assert.Equal("late", await taker.WaitAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Items_added_together_wake_as_many_waiting_consumers()
    {
        // Each consumer takes one item per round and then waits for the next, so none drains what another was woken
        // for. The rounds stop after a few seconds on a slow machine, where each one also hits the race more often.
        const int consumers = 8, rounds = 2000;
        var queue = new ThreadSafeQueue<int>();
        var taken = new int[consumers];
        // The extra participant is the test thread, which releases all 8 consumers at once.
        var start = new Barrier(consumers + 1);
        var done = new CountdownEvent(consumers);
        var stop = false;
        for (var c = 0; c < consumers; c++)
        {
            // A for loop's variable is shared by the lambdas, so each thread needs its own copy.
            var index = c;
            new Thread(() =>
            {
                while (true)
                {
                    start.SignalAndWait();
                    if (stop) return;
                    taken[index] = queue.Take();
                    done.Signal();
                }
            }) { IsBackground = true }.Start();
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var round = 0; round < rounds && watch.ElapsedMilliseconds < 3000; round++)
        {
            // Must come before the barrier: once released, a consumer may signal at once, and
            // signalling an event already at zero throws.
            done.Reset();
            start.SignalAndWait();
            for (var i = 1; i <= consumers; i++) queue.Add(round * consumers + i);
            Assert.True(done.Wait(TimeSpan.FromSeconds(10)), $"round {round}: a consumer slept through an item left in the queue");
            // Which consumer gets which item is open, hence the sorting. Numbers differ per round
            // (round 1 uses 9 to 16), so a stale entry in taken would show.
            Assert.Equal(Enumerable.Range(round * consumers + 1, consumers), taken.Order());
        }
        // Set before the barrier is passed, so the consumers see it on release and return.
        stop = true;
        start.SignalAndWait();
    }

    [Fact]
    public async Task Many_producers_and_consumers_see_every_item_once_in_order_per_producer()
    {
        // stays under the cap so a slow consumer cannot make the queue drop items
        const int producers = 4, consumers = 4, perProducer = 12000;
        var queue = new ThreadSafeQueue<long>();
        var seen = new System.Collections.Concurrent.ConcurrentBag<long>[consumers];
        var consumerTasks = Enumerable.Range(0, consumers).Select(c =>
        {
            seen[c] = [];
            return Task.Factory.StartNew(() =>
            {
                var lastPerProducer = new long[producers];
                // Item 0 is valid, so the starting value has to lie below it.
                Array.Fill(lastPerProducer, -1);
                while (true)
                {
                    var item = queue.Take();
                    if (item < 0) return true;
                    // Item 25000, for example, gives 25000 / 12000 = 2, the third producer. A
                    // consumer sees only part of each producer's items, but those must still rise.
                    var p = (int)(item / perProducer);
                    if (item <= lastPerProducer[p]) return false;
                    lastPerProducer[p] = item;
                    seen[c].Add(item);
                }
            }, TaskCreationOptions.LongRunning);
        }).ToArray();
        Parallel.For(0, producers, p =>
        {
            for (long i = 0; i < perProducer; i++) queue.Add(p * perProducer + i);
        });
        // Parallel.For has returned, so these markers queue behind all real items. Each consumer
        // stops at its first negative one, so one apiece is enough.
        for (var c = 0; c < consumers; c++) queue.Add(-1);
        var results = await Task.WhenAll(consumerTasks).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.All(results, ok => Assert.True(ok, "a consumer saw a producer's items out of order"));
        var all = seen.SelectMany(s => s).ToList();
        Assert.Equal(producers * perProducer, all.Count);
        // 48000 items with no repeats means none was lost or delivered twice.
        Assert.Equal(all.Count, all.Distinct().Count());
    }
}
