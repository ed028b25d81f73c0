/*
 * Carries a custom event to the send queue; KindraAnalytics has already turned each parameter
 * value into invariant-culture text, with null values rejected there.
 */
namespace VuziRoru.Analytics;

/// <summary>A named event whose parameters travel as strings.</summary>
public sealed class CustomEvent : BaseAnalyticsData
{
    public string? EventName;
    public Dictionary<string, string> Dictionary;

    public CustomEvent(User user, float time, string? eventName, Dictionary<string, string> dictionary)
        : base(user, AnalyticsMessageType.CustomEvent, time)
    {
        EventName = eventName;
        Dictionary = dictionary;
    }
}
