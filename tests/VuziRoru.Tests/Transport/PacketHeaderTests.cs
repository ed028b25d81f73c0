/*
 * Pins the wire format of PacketHeader byte by byte, then checks that Init reads back what WriteTo
 * wrote and rejects what it cannot read. The fixed part is five bytes: length, flags and session
 * id, with two-byte numbers low byte first. Optional fields follow in the order sequence number,
 * ack list, fragment triple, and the flags tell which are present. The Write helper sets Length
 * first, since WriteTo puts it on the wire.
 */
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class PacketHeaderTests
{
    static byte[] Write(PacketHeader header, int payload = 0)
    {
        // Length counts the payload too, but the buffer holds the header only, so a test can
        // announce a payload without supplying one.
        header.Length = (ushort)(header.HeaderLength + payload);
        var buffer = new byte[header.HeaderLength];
        header.WriteTo(buffer, 0);
        return buffer;
    }

    [Fact]
    public void Wire_bytes_are_exact()
    {
        var request = new PacketHeader();
        request.SetConnect();
        Assert.Equal("0500080000", Convert.ToHexString(Write(request)));

        var reliable = new PacketHeader();
        reliable.SetSessionId(0x1234);
        reliable.SetNeedAck();
        reliable.SetSeqNum(1);
        Assert.Equal(10, reliable.HeaderLength + 3);
        // Length 0x000A, flags 0x11, session 0x1234, sequence 1: seven header bytes plus the three
        // announced.
        Assert.Equal("0A0011341201" + "00", Convert.ToHexString(Write(reliable, 3)));

        var acks = new PacketHeader();
        acks.SetSessionId(0x1234);
        acks.AddAck(5);
        acks.AddAck(6);
        Assert.Equal("0A00023412020500" + "0600", Convert.ToHexString(Write(acks)));

        var fragment = new PacketHeader();
        fragment.SetSeqNum(7);
        fragment.SetNeedAck();
        fragment.SetFrag(0x0102, 3, 9);
        Assert.Equal(0x15, fragment.Flags);
        // 5 fixed bytes + 2 for the sequence number + 6 for the fragment id, number and count =
        // 13.
        Assert.Equal(13, fragment.HeaderLength);
        Assert.Equal("0D0015000007000201030009" + "00", Convert.ToHexString(Write(fragment)));
    }

    [Fact]
    public void Parses_what_it_writes()
    {
        var header = new PacketHeader();
        header.SetSessionId(0xBEEF);
        header.SetSeqNum(65535);
        // 255 is the largest count that fits the single count byte, and i * 257 repeats i in both
        // bytes, up to 254 * 257 = 65278, so nothing overflows.
        for (ushort i = 0; i < 255; i++) header.AddAck((ushort)(i * 257));
        header.SetFrag(1, 2, 3);
        header.SetDisconnect();
        var bytes = Write(header, 10);
        // 5 + 2 + (1 + 255 * 2) + 6 = 524; the ten payload bytes are announced but absent, which
        // Init without a limit accepts.
        Assert.Equal(524, bytes.Length);

        var parsed = new PacketHeader();
        parsed.Init(bytes, 0);
        Assert.Equal((header.Flags, header.Length, header.SessionId, header.SeqNum), (parsed.Flags, parsed.Length, parsed.SessionId, parsed.SeqNum));
        Assert.Equal(header.Acks, parsed.Acks);
        Assert.Equal((1, 2, 3), (parsed.FragId, parsed.FragNum, parsed.FragCount));
        Assert.Equal(524, parsed.HeaderLength);
    }

    /// <summary>
    /// The first two rows carry flag bits 0x40 and 0x80; the others end inside the session id,
    /// sequence number, ack list and fragment triple. Fields read before the failure must be zeroed
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("0A00403412")]
    [InlineData("0A008034120100")]
    [InlineData("0A000834")]
    [InlineData("0A0001341201")]
    [InlineData("0A0002341203050006")]
    [InlineData("0A00043412010002")]
    public void Malformed_or_truncated_parses_to_zeros(string hex)
    {
        var header = new PacketHeader();
        header.Init(Convert.FromHexString(hex), 0);
        Assert.Equal((0, 0, 0, 0, 0, 0, 0), (header.Length, header.Flags, header.SessionId, header.SeqNum, header.FragId, header.FragNum, header.FragCount));
        Assert.Equal(5, header.HeaderLength);
    }

    [Fact]
    public void Zero_ack_count_is_an_empty_ack_list()
    {
        var header = new PacketHeader();
        header.Init(Convert.FromHexString("0600023412" + "00"), 0);
        Assert.Empty(header.Acks);
        Assert.Equal(6, header.HeaderLength);
        Assert.Equal(0x1234, header.SessionId);
    }

    [Fact]
    public void Bounded_parse_does_not_read_past_the_datagram()
    {
        // A pooled buffer holds stale bytes after the datagram; an ack count that points into them is malformed.
        var buffer = Convert.FromHexString("0700023412" + "03" + "0100" + "0200" + "0300");
        var header = new PacketHeader();
        // Seven bytes end in the middle of the first ack, while the count of 3 needs twelve.
        header.Init(buffer, 0, 7);
        Assert.Equal(0, header.Length);
        header.Strip();
        header.Init(buffer, 0);
        Assert.Equal(new ushort[] { 1, 2, 3 }, header.Acks);
    }

    [Fact]
    public void Strip_clears_flags_session_and_acks()
    {
        var header = new PacketHeader();
        header.SetSessionId(9);
        header.AddAck(1);
        header.SetConnect();
        header.Strip();
        Assert.Equal((0, 0, 0), (header.Flags, header.SessionId, header.Acks.Count));
    }

    [Fact]
    public void WriteUInt16_is_little_endian()
    {
        var buffer = new byte[4];
        Assert.Equal(3, PacketHeader.WriteUInt16(0xABCD, buffer, 1));
        Assert.Equal(new byte[] { 0, 0xCD, 0xAB, 0 }, buffer);
    }
}
