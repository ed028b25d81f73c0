namespace VuziRoru.Analytics;

/// <summary>An envelope of a session duration and any data; kept for callers of the framework, unused here.</summary>
public sealed class AnalyticsMessage
{
    public float SessionDuration;
    public object? Data;
}
