/*
 * Writes each call as "name.call", so several services and states can share one log and their
 * relative order can be compared.
 */
using VuziRoru.Analytics;

namespace VuziRoru.Tests.App;

/// <summary>An analytics service that writes its calls to a shared log, and can throw on them.</summary>
public sealed class RecordingAnalytics(string name, List<string> log) : IAnalyticsService
{
    public bool Throws;

    /// <summary>
    /// A null score formats as nothing, so the entry then ends with a space after the level name.
    /// </summary>
    public void SendProgressEvent(ProgressEventName eventName, string levelName, int? score = null) => Record($"Progress {eventName} {levelName} {score}");
    public void SendCustomEvent(string eventName, IDictionary<string, object> parameters) => Record("Custom " + eventName);
    public void OnApplicationPause(bool pauseStatus) => Record("Pause " + pauseStatus);
    public void OnApplicationExit() => Record("Exit");
    public void ShowDebug() => Record("ShowDebug");
    public void SendAdEvent(AdEventName adEventName, string adType, string placement, string result, bool connection) => Record("Ad " + adEventName);

    void Record(string call)
    {
        log.Add(name + "." + call);
        // Thrown after logging, so a failing service still shows that it was reached.
        if (Throws) throw new InvalidOperationException(name + " failed");
    }
}
