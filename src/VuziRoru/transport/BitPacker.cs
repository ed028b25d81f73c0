using System.Text;

namespace VuziRoru.Transport;

/// <summary>
/// Writes integers of any bit width and length-prefixed UTF-8 strings into a byte window, most significant bit
/// first (whole bytes come out big-endian). Every byte it touches is fully defined. Not thread safe.
/// </summary>
public sealed class BitPacker
{
    byte[] _buf = [];
    int _startPos;
    int _bytePos;
    int _bitPos;
    int _maxPos;

    /// <summary>Packs into <paramref name="buf"/> from byte <paramref name="start"/>, at most <paramref name="length"/> bytes.</summary>
    public void Reset(byte[] buf, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if (start < 0 || length < 0 || start > buf.Length - length)
            throw new ArgumentOutOfRangeException(nameof(length), $"Window {start}+{length} does not fit a buffer of {buf.Length} bytes");
        _buf = buf;
        _startPos = _bytePos = start;
        _bitPos = 0;
        _maxPos = start + length;
    }

    /// <summary>Appends the low <paramref name="bits"/> (1..8) bits of <paramref name="value"/>.</summary>
    /// <exception cref="InvalidOperationException">The write would pass the end of the window.</exception>
    public void PackByte(byte value, int bits)
    {
        if (bits is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(bits), bits, "Between 1 and 8 bits fit a byte");
        value &= (byte)(0xFF >> (8 - bits));
        var a = _bitPos + bits;
        if (a <= 8)
        {
            EnsureRoom(_bytePos);
            if (_bitPos == 0) _buf[_bytePos] = 0;
            _buf[_bytePos] |= (byte)(value << (8 - a));
            _bitPos = a;
            if (_bitPos == 8)
            {
                _bytePos++;
                _bitPos = 0;
            }
            return;
        }
        EnsureRoom(_bytePos + 1);
        _buf[_bytePos] |= (byte)(value >> (a - 8));
        _bytePos++;
        _buf[_bytePos] = (byte)((value & (0xFF >> (16 - a))) << (16 - a));
        _bitPos = a - 8;
    }

    /// <summary>Appends the low <paramref name="bits"/> (0..32) bits of <paramref name="value"/>.</summary>
    public void PackUInt32(uint value, int bits)
    {
        if (bits is < 0 or > 32) throw new ArgumentOutOfRangeException(nameof(bits), bits, "Between 0 and 32 bits fit a 32-bit value");
        while (bits >= 8)
        {
            PackByte((byte)((value >> (bits - 8)) & 0xFF), 8);
            bits -= 8;
        }
        if (bits > 0) PackByte((byte)(value & (0xFFu >> (8 - bits))), bits);
    }

    /// <summary>Appends the low <paramref name="bits"/> (1..32) bits of the two's complement of <paramref name="value"/>; no sign flag.</summary>
    public void PackSInt32(int value, int bits)
    {
        if (bits is < 1 or > 32) throw new ArgumentOutOfRangeException(nameof(bits), bits, "Between 1 and 32 bits fit a 32-bit value");
        PackUInt32((uint)value & (0xFFFFFFFFu >> (32 - bits)), bits);
    }

    /// <summary>Appends the UTF-8 byte count as 32 bits, then the bytes. No terminator.</summary>
    public void PackString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var count = Encoding.UTF8.GetByteCount(value);
        PackUInt32((uint)count, 32);
        Span<byte> small = stackalloc byte[256];
        var bytes = count <= small.Length ? small[..count] : new byte[count];
        Encoding.UTF8.GetBytes(value, bytes);
        foreach (var b in bytes) PackByte(b, 8);
    }

    void EnsureRoom(int lastByte)
    {
        if (lastByte >= _maxPos)
            throw new InvalidOperationException($"BitPacker window of {_maxPos - _startPos} bytes from {_startPos} is full");
    }
}
