namespace VuziRoru.Transport;

/// <summary>
/// A capped FIFO shared by any number of producers and consumers. Items are kept in linked blocks of
/// <see cref="NodeSize"/>; at most <see cref="MaxItems"/> are held, and adding past that drops the oldest.
/// </summary>
public sealed class ThreadSafeQueue<T>
{
    /// <summary>Items per node.</summary>
    public const int NodeSize = 32;
    /// <summary>Most items the queue holds; the newest always gets in.</summary>
    public const int MaxItems = 50000;

    readonly Pool<ArrayNode> _nodesPool = new();
    readonly AutoResetEvent _added = new(false);
    readonly object _syncRoot = new();
    ArrayNode _head;
    ArrayNode _tail;
    volatile int _count;

    public ThreadSafeQueue()
    {
        _head = _tail = _nodesPool.Get();
    }

    public int Count { get { lock (_syncRoot) return _count; } }

    /// <summary>Nodes in the list from head to tail.</summary>
    internal int NodeCount
    {
        get
        {
            lock (_syncRoot)
            {
                var n = 0;
                for (var node = _head; node != null; node = node.Next) n++;
                return n;
            }
        }
    }

    /// <summary>Appends; never blocks. Past <see cref="MaxItems"/> the oldest item is dropped.</summary>
    public void Add(T item)
    {
        lock (_syncRoot)
        {
            AddLast(item);
            if (_count >= MaxItems + 1) RemoveFirst();
        }
        _added.Set();
    }

    /// <summary>Removes the oldest item, waiting while the queue is empty.</summary>
    public T Take()
    {
        while (true)
        {
            lock (_syncRoot)
            {
                if (_count > 0)
                {
                    var item = RemoveFirst();
                    // Adds that came together may have set the event only once; hand it on so that another
                    // waiting consumer wakes for what is left.
                    if (_count > 0) _added.Set();
                    return item;
                }
            }
            _added.WaitOne();
        }
    }

    /// <summary>Removes the oldest item if there is one; never blocks.</summary>
    public bool TryTake(out T item)
    {
        if (_count == 0)
        {
            item = default!;
            return false;
        }
        lock (_syncRoot)
        {
            if (_count > 0)
            {
                item = RemoveFirst();
                return true;
            }
        }
        item = default!;
        return false;
    }

    /// <summary>Unlocked append; only with the queue's lock held.</summary>
    internal void AddLast(T item)
    {
        if (_tail.Hi >= NodeSize)
        {
            var node = _nodesPool.Get();
            _tail.Next = node;
            _tail = node;
        }
        _tail.Items[_tail.Hi++] = item;
        _count++;
    }

    /// <summary>Unlocked removal of the oldest item; only with the queue's lock held and the queue not empty.</summary>
    internal T RemoveFirst()
    {
        var head = _head;
        var item = head.Items[head.Lo];
        head.Items[head.Lo] = default!;
        head.Lo++;
        _count--;
        if (head.Lo < head.Hi) return item;

        var next = head.Next;
        _nodesPool.Put(head);
        if (next == null)
        {
            next = _nodesPool.Get();
            _tail = next;
        }
        _head = next;
        return item;
    }

    internal sealed class ArrayNode : IPoolable
    {
        public ArrayNode? Next;
        public readonly T[] Items = new T[NodeSize];
        public int Lo;
        public int Hi;

        public void Strip()
        {
            Lo = 0;
            Hi = 0;
            Next = null;
        }
    }
}
