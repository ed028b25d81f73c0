using System.Text.Json.Serialization;

namespace VuziRoru.Analytics;

/// <summary>A message for the analytics server; its type travels beside the JSON text, never inside it.</summary>
public interface IAnalyticsMessage
{
    [JsonIgnore]
    AnalyticsMessageType MessageType { get; }
}
