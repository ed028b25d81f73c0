namespace Engine.Services;

/// <summary>The outcome of an analytics call.</summary>
public enum AnalyticsResult
{
    Ok,
    /// <summary>The event name was empty.</summary>
    InvalidName,
    /// <summary>A parameter value could not be written as JSON.</summary>
    InvalidData,
    /// <summary>The events file could not be written; the events stay queued for the next flush.</summary>
    WriteFailed,
}
