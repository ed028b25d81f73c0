namespace VuziRoru.Analytics;

/// <summary>The engine's built-in analytics as <see cref="EngineAnalytics"/> needs it; the composition root adapts
/// the engine's service to this. Result codes of the engine calls are not reported.</summary>
public interface IEngineAnalyticsSink
{
    /// <summary>Queues a custom event with its name alone.</summary>
    void CustomEvent(string eventName);
    /// <summary>Queues a custom event with parameters.</summary>
    void CustomEvent(string eventName, IDictionary<string, object> parameters);
    /// <summary>Writes the queued events at once.</summary>
    void Flush();
}
