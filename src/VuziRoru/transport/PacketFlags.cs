namespace VuziRoru.Transport;

/// <summary>Flag bits of the packet header's flags byte (0x40 and 0x80 are reserved and rejected).</summary>
public static class PacketFlags
{
    public const byte SeqNum = 0x01;
    public const byte Acks = 0x02;
    public const byte Fragment = 0x04;
    public const byte Connect = 0x08;
    public const byte NeedAck = 0x10;
    public const byte Disconnect = 0x20;
    public const byte All = 0x3F;
}
