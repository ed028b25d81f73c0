namespace VuziRoru.Transport;

/// <summary>What became of a received fragment.</summary>
public enum FragmentResult
{
    /// <summary>Kept for its message; acknowledge it.</summary>
    Held,
    /// <summary>Already held; acknowledge it again, the first acknowledgement may have been lost.</summary>
    Duplicate,
    /// <summary>Beyond the peer's budget: not kept and not to be acknowledged, so the sender resends it later.</summary>
    Refused,
    /// <summary>Disagrees with its message or its own count; dropped.</summary>
    Invalid,
}
