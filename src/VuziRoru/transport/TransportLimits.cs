namespace VuziRoru.Transport;

/// <summary>The transport's fixed limits and intervals; times in tick milliseconds.</summary>
public static class TransportLimits
{
    /// <summary>Interval between two decay steps of the pools.</summary>
    public const int PoolTrimInterval = 1000;

    /// <summary>Trimming steps over which the pools remember their highest use: a burst's memory goes this many steps later.</summary>
    public const int PoolMemorySteps = 10;

    /// <summary>Length of a handshake epoch: an offered session id is accepted for one to two of them.</summary>
    public const int HandshakeEpoch = 10_000;

    /// <summary>Window over which datagrams with a wrong session id are counted per source.</summary>
    public const int WrongIdWindow = 1000;

    /// <summary>Wrong session ids a source may send per window before everything it sends is dropped unchecked.</summary>
    public const int WrongIdsPerWindow = 16;

    /// <summary>How far ahead of the furthest number received a sequence number may be and still be taken.</summary>
    public const int MaxSequenceLead = 16384;

    /// <summary>How long an ended session's id is remembered, so late datagrams carrying it cannot reopen it.</summary>
    public const int EndedSessionMemory = 2 * HandshakeEpoch;

    /// <summary>Least wait before a reliable datagram is resent, however short the measured round trip.</summary>
    public const int MinResendTimeout = 20;

    /// <summary>Most acknowledgements sent since the previous flush that an acknowledgement datagram repeats.</summary>
    public const int RepeatedAcks = 32;

    /// <summary>Longest a closing socket waits for its send thread to send what was queued before the close.</summary>
    public const int CloseFlushTimeout = 500;
}
