namespace VuziRoru.Transport;

/// <summary>A reliable datagram (header included) waiting for its acknowledgement; its buffer belongs to the sequence state.</summary>
public readonly record struct NotAckedPacket(int Offset, int Length, byte[] Buffer, int SendTicks, ushort SeqNum)
{
    /// <summary>How often it was sent again; only a datagram acknowledged after its first send measures the round trip.</summary>
    public int Resends { get; init; }
}
