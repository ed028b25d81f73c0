namespace VuziRoru.Analytics;

/// <summary>What happened to a level.</summary>
public enum ProgressEventName
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
