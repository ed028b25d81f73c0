using System.Text.Json.Serialization;

namespace VuziRoru.Analytics;

/// <summary>An event with the user record and the frame time (seconds) when it was queued.</summary>
public abstract class BaseAnalyticsData : IAnalyticsMessage
{
    public User User;
    public float SessionTime;

    protected BaseAnalyticsData(User user, AnalyticsMessageType analyticsMessageType, float sessionTime)
    {
        User = user;
        MessageType = analyticsMessageType;
        SessionTime = sessionTime;
    }

    [JsonIgnore]
    public AnalyticsMessageType MessageType { get; }
}
