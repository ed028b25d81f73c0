using VuziRoru.Transport;

namespace VuziRoru.Net;

/// <summary>
/// One message in a pooled buffer: <see cref="Length"/> bytes of <see cref="Data"/> from <see cref="Offset"/>.
/// It owns its buffer exclusively; move it, do not copy it, and dispose it once to give the buffer back.
/// </summary>
public struct NetworkMessage : IDisposable
{
    BufferPoolBase? _buffer;
    bool _disposed;

    /// <summary>Takes over the payload of a received packet.</summary>
    public NetworkMessage(ReceivedSmartPacket packet, BufferPoolBase buffer)
        : this(packet.Buffer, packet.Offset, packet.Length, buffer) { }

    /// <summary>The whole of <paramref name="data"/>.</summary>
    public NetworkMessage(byte[] data, BufferPoolBase buffer) : this(data, 0, data?.Length ?? 0, buffer) { }

    /// <exception cref="ArgumentOutOfRangeException">The range is outside <paramref name="data"/>.</exception>
    public NetworkMessage(byte[] data, int offset, int length, BufferPoolBase buffer)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(buffer);
        if (offset < 0 || length < 0 || offset > data.Length - length)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"{offset}+{length} is outside a buffer of {data.Length} bytes");
        Offset = offset;
        Length = length;
        Data = data;
        _buffer = buffer;
        _disposed = false;
    }

    public int Offset { get; private set; }
    public int Length { get; private set; }
    public byte[]? Data { get; private set; }

    /// <summary>The message's bytes.</summary>
    public readonly ReadOnlySpan<byte> Span => Data == null ? default : new ReadOnlySpan<byte>(Data, Offset, Length);

    /// <summary>Gives <see cref="Data"/> back to its pool; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Data != null) _buffer?.Put(Data);
        Offset = 0;
        Length = 0;
        Data = null;
        _buffer = null;
    }
}
