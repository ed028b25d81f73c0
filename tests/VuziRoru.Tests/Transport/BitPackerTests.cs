/*
 * Checks the packer that writes values of any bit width into a window of a byte array, highest bit
 * first. Each case packs a few values and compares the bytes with expected hex, where unused low
 * bits of the last byte are zero. Further checks cover the window's edges.
 */
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class BitPackerTests
{
    /// <summary>
    /// In the spill case 001 and 111111 join to 00111111 1, padded to 3F 80. Strings carry a 32-bit
    /// count of UTF-8 bytes, not characters, so "é" counts 2.
    /// </summary>
    public static TheoryData<string, Action<BitPacker>, string> Cases => new()
    {
        { "sint 2/32", p => p.PackSInt32(2, 32), "00000002" },
        { "sint -1/32", p => p.PackSInt32(-1, 32), "FFFFFFFF" },
        { "sint -1/4 + 0/4", p => { p.PackSInt32(-1, 4); p.PackByte(0, 4); }, "F0" },
        { "uint ABC/12 + 5/4", p => { p.PackUInt32(0xABC, 12); p.PackByte(5, 4); }, "ABC5" },
        { "spill 1/3 + 3F/6", p => { p.PackByte(1, 3); p.PackByte(0x3F, 6); }, "3F80" },
        { "string abc", p => p.PackString("abc"), "00000003616263" },
        { "string é", p => p.PackString("é"), "00000002C3A9" },
        { "string empty", p => p.PackString(""), "00000000" },
        { "zero bits", p => { p.PackUInt32(0xFFFF, 0); p.PackByte(0xAA, 8); }, "AA" },
        { "odd widths", p => { p.PackUInt32(0b101, 3); p.PackUInt32(0x1FFF, 13); p.PackSInt32(-2, 7); p.PackByte(1, 1); }, "BFFFFD" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Packs_most_significant_bit_first(string name, Action<BitPacker> pack, string expectedHex)
    {
        // Stale bytes in the window must be overwritten, and bytes after the packed data left alone.
        var buffer = Enumerable.Repeat((byte)0x5A, 16).ToArray();
        var packer = new BitPacker();
        // The window starts at index 2, leaving bytes on both sides to show stray writes.
        packer.Reset(buffer, 2, 12);
        pack(packer);
        var expected = Convert.FromHexString(expectedHex);
        Assert.True(expected.AsSpan().SequenceEqual(buffer.AsSpan(2, expected.Length)), name + ": " + Convert.ToHexString(buffer));
        Assert.Equal(0x5A, buffer[2 + expected.Length]);
        Assert.Equal(0x5A, buffer[1]);
    }

    [Fact]
    public void Writing_past_the_window_fails_and_keeps_what_was_written()
    {
        var buffer = new byte[20];
        var packer = new BitPacker();
        // The array goes on after the window, so the fifth byte must be stopped by the window's
        // end, not the array's.
        packer.Reset(buffer, 10, 4);
        for (var i = 1; i <= 4; i++) packer.PackByte((byte)i, 8);
        Assert.Throws<InvalidOperationException>(() => packer.PackByte(5, 8));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 0 }, buffer[10..15]);

        packer.Reset(buffer, 0, 1);
        packer.PackByte(1, 5);
        // 5 bits are used, so 4 more make 9 and overrun the single byte.
        Assert.Throws<InvalidOperationException>(() => packer.PackByte(0xFF, 4));
        Assert.Throws<ArgumentNullException>(() => packer.PackString(null!));
    }
}
