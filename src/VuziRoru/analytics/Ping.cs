using System.Text.Json.Serialization;

namespace VuziRoru.Analytics;

/// <summary>Keeps the connection alive; its JSON text is {}.</summary>
public sealed class Ping : IAnalyticsMessage
{
    [JsonIgnore]
    public AnalyticsMessageType MessageType => AnalyticsMessageType.Ping;
}
