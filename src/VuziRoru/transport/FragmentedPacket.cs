namespace VuziRoru.Transport;

/// <summary>The fragments of one message being reassembled, sorted by fragment number, no two alike.</summary>
public sealed class FragmentedPacket : IPoolable, IEquatable<FragmentedPacket>
{
    public ushort FragId { get; set; }
    /// <summary>Taken from the first fragment seen.</summary>
    public ushort FragCount { get; set; }
    public List<FragmentBuffer> Buffers { get; } = [];
    public int LastActive { get; set; }
    /// <summary>Whether its fragments ask for acknowledgement: once acknowledged they are never sent again.</summary>
    public bool Reliable { get; set; }
    /// <summary>Where the held datagram buffers go back when the packet is stripped.</summary>
    internal BufferPoolBase? BuffersPool { get; set; }

    public void Strip()
    {
        if (BuffersPool != null)
            foreach (var fragment in Buffers) BuffersPool.Put(fragment.Buffer);
        Buffers.Clear();
        BuffersPool = null;
        FragId = 0;
        FragCount = 0;
        Reliable = false;
    }

    public bool Equals(FragmentedPacket? other) => other != null && other.FragId == FragId;
    public override bool Equals(object? obj) => Equals(obj as FragmentedPacket);
    public override int GetHashCode() => FragId;
}
