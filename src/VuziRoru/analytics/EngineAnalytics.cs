namespace VuziRoru.Analytics;

/// <summary>Sends progress and custom events to the engine's analytics, flushing after each; the other
/// operations do nothing.</summary>
public sealed class EngineAnalytics : IAnalyticsService
{
    public const string LevelNameParameter = "LevelName";

    readonly IEngineAnalyticsSink _sink;

    public EngineAnalytics(IEngineAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
    }

    /// <summary>Sends "Start", "Complete" or "Fail" with the one parameter "LevelName"; the score is not sent,
    /// and an unknown event name sends nothing.</summary>
    public void SendProgressEvent(ProgressEventName eventName, string levelName, int? score = null)
    {
        var name = eventName switch
        {
            ProgressEventName.Start => "Start",
            ProgressEventName.Complete => "Complete",
            ProgressEventName.Fail => "Fail",
            _ => null,
        };
        if (name == null) return;
        SendCustomEvent(name, new Dictionary<string, object> { [LevelNameParameter] = levelName });
    }

    /// <summary>Sends the event (by name alone when there are no parameters, a null dictionary included), then flushes.</summary>
    public void SendCustomEvent(string eventName, IDictionary<string, object> parameters)
    {
        if (parameters == null || parameters.Count == 0) _sink.CustomEvent(eventName);
        else _sink.CustomEvent(eventName, parameters);
        _sink.Flush();
    }

    public void OnApplicationPause(bool pauseStatus) { }
    public void OnApplicationExit() { }
    public void ShowDebug() { }
    public void SendAdEvent(AdEventName adEventName, string adType, string placement, string result, bool connection) { }
}
