/*
 * Checks what EngineAnalytics forwards to its sink. RecordingSink keeps each call as text, so both
 * the content of an event and the Flush after it can be compared in order.
 */
using VuziRoru.Analytics;

namespace VuziRoru.Tests.Analytics;

public sealed class EngineAnalyticsTests
{
    readonly RecordingSink _sink = new();

    /// <summary>
    /// The score varies between null, 85 and 40, yet it must not appear in the text sent.
    /// </summary>
    [Theory]
    [InlineData(ProgressEventName.Start, "3", null, "Start {LevelName=3}")]
    [InlineData(ProgressEventName.Complete, "7", 85, "Complete {LevelName=7}")]
    [InlineData(ProgressEventName.Fail, "12", 40, "Fail {LevelName=12}")]
    public void Progress_events_send_the_mapped_name_with_LevelName_only_then_flush(ProgressEventName name, string level, int? score, string expected)
    {
        new EngineAnalytics(_sink).SendProgressEvent(name, level, score);

        Assert.Equal([expected, "Flush"], _sink.Calls);
    }

    /// <summary>
    /// Both values lie outside the named events, and not even a Flush may follow.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_unknown_progress_event_sends_nothing(int value)
    {
        new EngineAnalytics(_sink).SendProgressEvent((ProgressEventName)value, "1");

        Assert.Empty(_sink.Calls);
    }

    [Fact]
    public void A_custom_event_without_parameters_is_sent_by_name_alone_then_flushed()
    {
        var analytics = new EngineAnalytics(_sink);

        // An empty dictionary leaves the bare name, without braces. Each event gets its own Flush
        // rather than one for the pair.
        analytics.SendCustomEvent("Opened", new Dictionary<string, object>());
        analytics.SendCustomEvent("DailyReward", new Dictionary<string, object> { ["afterTimeInHours"] = 26, ["reward"] = 1000 });

        Assert.Equal(["Opened", "Flush", "DailyReward {afterTimeInHours=26, reward=1000}", "Flush"], _sink.Calls);
    }

    [Fact]
    public void Pause_exit_debug_and_ad_events_do_nothing()
    {
        var analytics = new EngineAnalytics(_sink);

        // These calls are accepted without an exception but must leave no trace in the sink, not
        // even a Flush.
        analytics.OnApplicationPause(true);
        analytics.OnApplicationExit();
        analytics.ShowDebug();
        analytics.SendAdEvent(AdEventName.video_ads_available, "a", "b", "c", false);

        Assert.Empty(_sink.Calls);
    }
}
