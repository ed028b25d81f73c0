namespace VuziRoru.Transport;

/// <summary>A pool of byte buffers. A buffer may be longer than asked for; callers keep the length they use.</summary>
public abstract class BufferPoolBase
{
    /// <summary>A buffer of at least <paramref name="minLen"/> bytes.</summary>
    public abstract byte[] Get(int minLen);

    /// <summary>Gives <paramref name="buf"/> back; its last holder calls this exactly once.</summary>
    public abstract void Put(byte[] buf);

    /// <summary>One step of giving unused memory back after a burst; the transport calls it about once a second.</summary>
    public virtual void Trim() { }
}
