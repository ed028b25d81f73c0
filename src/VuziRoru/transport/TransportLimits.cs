namespace VuziRoru.Transport;

/// <summary>The transport's fixed limits and intervals; times in tick milliseconds.</summary>
public static class TransportLimits
{
    /// <summary>Interval between two decay steps of the pools.</summary>
    public const int PoolTrimInterval = 1000;
}
