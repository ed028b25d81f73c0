namespace VuziRoru.Analytics;

/// <summary>The service for a cloud app-analytics SDK; this build has no such back end, so every operation does nothing.</summary>
public sealed class CloudAnalyticsImpl : IAnalyticsService
{
    public void SendProgressEvent(ProgressEventName eventName, string levelName, int? score = null) { }
    public void SendCustomEvent(string eventName, IDictionary<string, object> parameters) { }
    public void OnApplicationPause(bool pauseStatus) { }
    public void OnApplicationExit() { }
    public void ShowDebug() { }
    public void SendAdEvent(AdEventName adEventName, string adType, string placement, string result, bool connection) { }
}
