namespace VuziRoru.Transport;

/// <summary>
/// The fragments of one message being reassembled, each in the slot of its fragment number, so adding one costs the
/// same whatever the order they come in. Counts the bytes it holds (slots and buffers) for the peer's budget.
/// </summary>
public sealed class FragmentedPacket : IPoolable, IEquatable<FragmentedPacket>
{
    /// <summary>Bytes one slot takes, counted with the held buffers.</summary>
    public const int SlotBytes = 24;
    /// <summary>Bookkeeping bytes counted for every message being reassembled.</summary>
    public const int Overhead = 96;
    // Larger slot arrays are not kept with a pooled packet: one huge message must not pin its slots for ever.
    const int KeptSlots = 1024;

    FragmentBuffer[] _slots = [];

    public ushort FragId { get; set; }
    /// <summary>Taken from the first fragment seen.</summary>
    public ushort FragCount { get; private set; }
    /// <summary>Fragments held so far.</summary>
    public int HeldCount { get; private set; }
    /// <summary>Bytes held: the slots, the fragment buffers and <see cref="Overhead"/>.</summary>
    public long HeldBytes { get; private set; }
    public int LastActive { get; set; }
    /// <summary>Order of arrival among the peer's messages.</summary>
    internal long Serial { get; set; }
    /// <summary>Whether its fragments ask for acknowledgement: once acknowledged they are never sent again.</summary>
    public bool Reliable { get; set; }
    /// <summary>Where the held datagram buffers go back when the packet is stripped.</summary>
    internal BufferPoolBase? BuffersPool { get; set; }

    // Neighbours in the owner's list of messages of the same kind, oldest first.
    internal FragmentedPacket? Older { get; set; }
    internal FragmentedPacket? Newer { get; set; }

    public bool IsComplete => FragCount > 0 && HeldCount == FragCount;

    /// <summary>Bytes a fresh packet of <paramref name="fragCount"/> fragments counts before any is held.</summary>
    public static long EmptyBytes(int fragCount) => Overhead + (long)fragCount * SlotBytes;

    /// <summary>Prepares the slots for a message of <paramref name="fragCount"/> fragments (1..65 535).</summary>
    public void Start(ushort fragCount)
    {
        if (_slots.Length < fragCount) _slots = new FragmentBuffer[fragCount];
        FragCount = fragCount;
        HeldBytes = EmptyBytes(fragCount);
    }

    public bool Holds(ushort fragNum) => fragNum < FragCount && _slots[fragNum].Buffer != null;

    /// <summary>Puts a fragment in its slot; false when the slot is taken or out of range (the caller keeps the buffer).</summary>
    public bool TryAdd(FragmentBuffer fragment)
    {
        if (fragment.FragNum >= FragCount || _slots[fragment.FragNum].Buffer != null) return false;
        _slots[fragment.FragNum] = fragment;
        HeldCount++;
        HeldBytes += fragment.Buffer.Length;
        return true;
    }

    /// <summary>The fragment in slot <paramref name="fragNum"/>.</summary>
    public FragmentBuffer this[int fragNum] => _slots[fragNum];

    /// <summary>Payload bytes of the whole message; meaningful once complete.</summary>
    public int PayloadLength()
    {
        var total = 0;
        for (var i = 0; i < FragCount; i++) total += _slots[i].Length;
        return total;
    }

    /// <summary>Copies the payloads back to back into <paramref name="target"/> and gives every buffer back; <see cref="HeldBytes"/> stays until stripped.</summary>
    public void CopyToAndRelease(byte[] target)
    {
        var pos = 0;
        for (var i = 0; i < FragCount; i++)
        {
            var fragment = _slots[i];
            Buffer.BlockCopy(fragment.Buffer, fragment.Offset, target, pos, fragment.Length);
            pos += fragment.Length;
            BuffersPool!.Put(fragment.Buffer);
            _slots[i] = default;
        }
        HeldCount = 0;
    }

    public void Strip()
    {
        for (var i = 0; i < FragCount && HeldCount > 0; i++)
        {
            if (_slots[i].Buffer == null) continue;
            BuffersPool?.Put(_slots[i].Buffer);
            _slots[i] = default;
            HeldCount--;
        }
        if (_slots.Length > KeptSlots) _slots = [];
        HeldCount = 0;
        HeldBytes = 0;
        BuffersPool = null;
        Older = Newer = null;
        FragId = 0;
        FragCount = 0;
        Reliable = false;
    }

    public bool Equals(FragmentedPacket? other) => other != null && other.FragId == FragId;
    public override bool Equals(object? obj) => Equals(obj as FragmentedPacket);
    public override int GetHashCode() => FragId;
}
