/*
 * Checks the events of an observable list and the observer that queues them for later replay. A
 * recorder notes additions as "+item" and removals as "-item", so one list of strings shows both
 * the kind and the order of the changes. The tests also read the list's count from inside handlers
 * to fix when an event is raised relative to the change.
 */
using VuziRoru.Tools;

namespace VuziRoru.Tests.Tools;

public class ReactiveListTests
{
    sealed class Recorder : IListObserver<string>
    {
        public readonly List<string> Calls = [];
        public void Add(string item) => Calls.Add("+" + item);
        public void Remove(string item) => Calls.Add("-" + item);
    }

    /// <summary>
    /// The items go in before the recorder subscribes, so its calls hold only what the test does
    /// afterwards.
    /// </summary>
    static (ReactiveList<string> List, Recorder Events) Observed(params string[] items)
    {
        var list = new ReactiveList<string>();
        foreach (var item in items) list.Add(item);
        var events = new Recorder();
        list.OnAdd += events.Add;
        list.OnRemove += events.Remove;
        return (list, events);
    }

    [Fact]
    public void Each_change_is_announced_after_it_is_made()
    {
        var (list, events) = Observed("a", "b");
        var countSeen = -1;
        list.OnAdd += _ => countSeen = list.Count;
        list.Add("c");
        // Two items plus the new one: the handler already sees 3.
        Assert.Equal(3, countSeen);
        list.RemoveAt(0);
        Assert.True(list.Remove("b"));
        Assert.Equal(["+c", "-a", "-b"], events.Calls);
        Assert.Equal(["c"], list);
    }

    [Fact]
    public void Removing_a_missing_element_still_announces_it()
    {
        var (list, events) = Observed("a");
        // The result says whether anything was removed; the event is raised either way.
        Assert.False(list.Remove("x"));
        Assert.Equal(["-x"], events.Calls);
        Assert.Equal(["a"], list);
    }

    [Fact]
    public void Clear_announces_every_element_in_order_while_still_listed()
    {
        var (list, events) = Observed("a", "b", "c");
        var counts = new List<int>();
        list.OnRemove += _ => counts.Add(list.Count);
        list.Clear();
        Assert.Equal(["-a", "-b", "-c"], events.Calls);
        // The count stays 3 through all three calls, so the list is emptied only after the last
        // announcement.
        Assert.Equal([3, 3, 3], counts);
        Assert.Empty(list);

        list.Clear();
        Assert.Equal(3, events.Calls.Count);
    }

    [Fact]
    public void Unsubscribed_handlers_hear_nothing()
    {
        var (list, events) = Observed();
        list.OnAdd -= events.Add;
        list.Add("a");
        Assert.Empty(events.Calls);
    }

    [Fact]
    public void Process_changes_replays_in_recorded_order_once()
    {
        var observer = new ProcessableListObserver<string>();
        var list = new ReactiveList<string>();
        list.OnAdd += observer.Add;
        list.OnRemove += observer.Remove;
        list.Add("a");
        list.Remove("a");
        list.Add("b");
        var target = new Recorder();
        observer.ProcessChanges(target);
        Assert.Equal(["+a", "-a", "+b"], target.Calls);
        Assert.Equal(0, observer.PendingCount);
        // The first replay emptied the queue, so this one adds nothing to the three calls.
        observer.ProcessChanges(target);
        Assert.Equal(3, target.Calls.Count);
    }
}
