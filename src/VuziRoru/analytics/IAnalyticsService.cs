namespace VuziRoru.Analytics;

/// <summary>One analytics back end, or the fan-out over several. Every call comes from the main thread.</summary>
public interface IAnalyticsService
{
    /// <summary>A level started, was completed or was failed.</summary>
    void SendProgressEvent(ProgressEventName eventName, string levelName, int? score = null);
    /// <summary>A named event with named values; pass an empty dictionary for none.</summary>
    void SendCustomEvent(string eventName, IDictionary<string, object> parameters);
    /// <param name="pauseStatus">True when the application goes to the background.</param>
    void OnApplicationPause(bool pauseStatus);
    void OnApplicationExit();
    /// <summary>Shows the back ends' debug views.</summary>
    void ShowDebug();
    void SendAdEvent(AdEventName adEventName, string adType, string placement, string result, bool connection);
}
