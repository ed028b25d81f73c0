namespace VuziRoru.Transport;

/// <summary>
/// The header in front of every smart-socket datagram. Layout, little-endian, no padding:
/// Length (2), Flags (1), SessionId (2), then SeqNum (2) if <see cref="PacketFlags.SeqNum"/>, an ack count byte and
/// that many 16-bit numbers if <see cref="PacketFlags.Acks"/>, FragId, FragNum, FragCount (2 each) if
/// <see cref="PacketFlags.Fragment"/>; the payload follows. 5 to 524 bytes.
/// </summary>
public sealed class PacketHeader : IPoolable
{
    /// <summary>Shortest header: length, flags, session id.</summary>
    public const int MinLength = 5;
    /// <summary>Most acknowledgements one header carries.</summary>
    public const int MaxAcks = 255;

    public byte Flags { get; private set; }
    /// <summary>Total datagram length, header plus payload; set by the writer before <see cref="WriteTo"/>.</summary>
    public ushort Length { get; set; }
    public ushort SeqNum { get; private set; }
    public List<ushort> Acks { get; } = [];
    public ushort FragId { get; private set; }
    public ushort FragNum { get; private set; }
    public ushort FragCount { get; private set; }
    /// <summary>The connection's id; 0 while none is assigned.</summary>
    public ushort SessionId { get; private set; }

    public int HeaderLength
    {
        get
        {
            var length = MinLength;
            if ((Flags & PacketFlags.SeqNum) != 0) length += 2;
            if ((Flags & PacketFlags.Acks) != 0) length += 1 + 2 * Acks.Count;
            if ((Flags & PacketFlags.Fragment) != 0) length += 6;
            return length;
        }
    }

    public bool Has(byte flag) => (Flags & flag) != 0;

    /// <summary>Parses the header at <paramref name="offset"/>. Never throws: a malformed header reads as all zeros.</summary>
    public void Init(byte[] buffer, int offset) => Init(buffer, offset, buffer == null ? 0 : buffer.Length - offset);

    /// <summary>
    /// Parses the header at <paramref name="offset"/> without reading past <paramref name="count"/> bytes from it.
    /// Never throws: a truncated or malformed header reads as all zeros (acks flag clear).
    /// </summary>
    public void Init(byte[] buffer, int offset, int count)
    {
        SeqNum = FragId = FragNum = FragCount = 0;
        if (buffer == null || offset < 0 || count < MinLength || offset > buffer.Length - count)
        {
            Fail();
            return;
        }
        var pos = offset;
        var end = offset + count;
        Length = ReadUInt16(buffer, pos);
        Flags = buffer[pos + 2];
        SessionId = ReadUInt16(buffer, pos + 3);
        pos += MinLength;
        if (Flags > PacketFlags.All)
        {
            Fail();
            return;
        }
        if ((Flags & PacketFlags.SeqNum) != 0)
        {
            if (end - pos < 2) { Fail(); return; }
            SeqNum = ReadUInt16(buffer, pos);
            pos += 2;
        }
        if ((Flags & PacketFlags.Acks) != 0)
        {
            if (end - pos < 1) { Fail(); return; }
            int n = buffer[pos++];
            if (end - pos < 2 * n) { Fail(); return; }
            for (var i = 0; i < n; i++, pos += 2) Acks.Add(ReadUInt16(buffer, pos));
        }
        if ((Flags & PacketFlags.Fragment) != 0)
        {
            if (end - pos < 6) { Fail(); return; }
            FragId = ReadUInt16(buffer, pos);
            FragNum = ReadUInt16(buffer, pos + 2);
            FragCount = ReadUInt16(buffer, pos + 4);
        }
    }

    public void SetSeqNum(ushort seqNum)
    {
        SeqNum = seqNum;
        Flags |= PacketFlags.SeqNum;
    }

    public void AddAck(ushort seqNum)
    {
        Acks.Add(seqNum);
        Flags |= PacketFlags.Acks;
    }

    public void SetNeedAck() => Flags |= PacketFlags.NeedAck;
    public void SetConnect() => Flags |= PacketFlags.Connect;
    public void SetDisconnect() => Flags |= PacketFlags.Disconnect;
    public void SetSessionId(ushort sessionId) => SessionId = sessionId;

    public void SetFrag(ushort fragId, ushort fragNum, ushort fragCount)
    {
        FragId = fragId;
        FragNum = fragNum;
        FragCount = fragCount;
        Flags |= PacketFlags.Fragment;
    }

    /// <summary>Writes the header (not the payload) at <paramref name="offset"/>; the buffer must hold <see cref="HeaderLength"/> bytes there.</summary>
    public void WriteTo(byte[] buffer, int offset)
    {
        var pos = WriteUInt16(Length, buffer, offset);
        buffer[pos++] = Flags;
        pos = WriteUInt16(SessionId, buffer, pos);
        if ((Flags & PacketFlags.SeqNum) != 0) pos = WriteUInt16(SeqNum, buffer, pos);
        if ((Flags & PacketFlags.Acks) != 0)
        {
            var n = (byte)Acks.Count;
            buffer[pos++] = n;
            for (var i = 0; i < n; i++) pos = WriteUInt16(Acks[i], buffer, pos);
        }
        if ((Flags & PacketFlags.Fragment) != 0)
        {
            pos = WriteUInt16(FragId, buffer, pos);
            pos = WriteUInt16(FragNum, buffer, pos);
            WriteUInt16(FragCount, buffer, pos);
        }
    }

    /// <summary>Writes <paramref name="value"/> low byte first; returns the position after it.</summary>
    public static int WriteUInt16(ushort value, byte[] buffer, int pos)
    {
        buffer[pos] = (byte)value;
        buffer[pos + 1] = (byte)(value >> 8);
        return pos + 2;
    }

    /// <summary>Clears the flags, the session id and the acks; the other fields keep stale values no flag exposes.</summary>
    public void Strip()
    {
        Flags = 0;
        SessionId = 0;
        Acks.Clear();
    }

    static ushort ReadUInt16(byte[] buffer, int pos) => (ushort)(buffer[pos] | (buffer[pos + 1] << 8));

    void Fail()
    {
        Length = SeqNum = FragId = FragNum = FragCount = SessionId = 0;
        Flags = 0;
    }
}
