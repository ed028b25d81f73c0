namespace VuziRoru.Analytics;

/// <summary>The leading integer of an analytics wire message.</summary>
public enum AnalyticsMessageType
{
    Ping = 0,
    StartSession = 1,
    Progression = 2,
    CustomEvent = 3,
}
