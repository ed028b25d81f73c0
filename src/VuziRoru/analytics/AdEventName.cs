namespace VuziRoru.Analytics;

/// <summary>Advertising events; the member names are the event names the back ends receive.</summary>
public enum AdEventName
{
    video_ads_available = 0,
    video_ads_started = 1,
    video_ads_watch = 2,
}
