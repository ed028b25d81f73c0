namespace VuziRoru.Analytics;

/// <summary>The engine's analytics service (events.jsonl in the data directory) as an <see cref="IEngineAnalyticsSink"/>.
/// Its result codes are not reported; the service logs its own write failures.</summary>
public sealed class EngineAnalyticsSink : IEngineAnalyticsSink
{
    readonly Engine.Services.EngineAnalytics _engine;

    public EngineAnalyticsSink(Engine.Services.EngineAnalytics engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public void CustomEvent(string eventName) => _engine.SendCustomEvent(eventName);

    public void CustomEvent(string eventName, IDictionary<string, object> parameters) => _engine.SendCustomEvent(eventName, parameters);

    public void Flush() => _engine.Flush();
}
