namespace VuziRoru.Transport;

/// <summary>The transport's byte-buffer pool over an <see cref="ArrayPool{T}"/> with the default limits. Thread safe.</summary>
public sealed class ByteBufferPool : BufferPoolBase
{
    readonly ArrayPool<byte> _subPool = new();

    public override byte[] Get(int minLen) => _subPool.Rent(minLen);

    public override void Put(byte[] buf) => _subPool.Return(buf);

    public override void Trim() => _subPool.Trim();

    /// <summary>Bytes in free buffers waiting for reuse.</summary>
    public long FreeBytes => _subPool.FreeElements;

    /// <summary>Buffers handed out and not yet given back.</summary>
    public long Outstanding => _subPool.Outstanding;

    /// <summary>Buffers handed out so far.</summary>
    public long RentCount => _subPool.RentCount;
}
