/*
 * Checks that AnalyticManager passes each call on to its services in order, using recording
 * services that write to one shared log. One test instead goes through the constructor that takes
 * a sink, to see what reaches the engine.
 */
using VuziRoru.Analytics;
using VuziRoru.Tests.App;

namespace VuziRoru.Tests.Analytics;

public sealed class AnalyticManagerTests
{
    /// <summary>
    /// Shared by the services of a test, so the order between them shows up as well. xUnit creates
    /// a new instance per test, so it starts empty.
    /// </summary>
    readonly List<string> _log = [];

    AnalyticManager Manager(bool development, params RecordingAnalytics[] services) => new(services, development);

    [Fact]
    public void Every_call_reaches_the_services_in_registration_order()
    {
        var manager = Manager(true, new("One", _log), new("Two", _log));

        manager.SendProgressEvent(ProgressEventName.Complete, "7", 85);
        manager.SendCustomEvent("DailyReward", new Dictionary<string, object>());
        manager.SendAdEvent(AdEventName.video_ads_watch, "rewarded", "menu", "ok", true);
        manager.OnApplicationPause(true);
        manager.OnApplicationExit();
        manager.ShowDebug();

        Assert.Equal([
            "One.Progress Complete 7 85", "Two.Progress Complete 7 85",
            "One.Custom DailyReward", "Two.Custom DailyReward",
            "One.Ad video_ads_watch", "Two.Ad video_ads_watch",
            "One.Pause True", "Two.Pause True",
            "One.Exit", "Two.Exit",
            "One.ShowDebug", "Two.ShowDebug"], _log);
    }

    [Fact]
    public void A_throwing_service_ends_the_fan_out_and_the_exception_reaches_the_caller()
    {
        // The second service logs its call before it throws, so its line is expected; the third is
        // never reached.
        var manager = Manager(true, new("One", _log), new("Two", _log) { Throws = true }, new("Three", _log));

        var error = Assert.Throws<InvalidOperationException>(() => manager.OnApplicationPause(false));

        Assert.Equal("Two failed", error.Message);
        Assert.Equal(["One.Pause False", "Two.Pause False"], _log);
    }

    [Fact]
    public void In_a_release_build_ShowDebug_reaches_no_service()
    {
        // The development flag is false here; the first test passes true and sees ShowDebug arrive
        // at both services.
        Manager(false, new("One", _log), new("Two", _log)).ShowDebug();

        Assert.Empty(_log);
    }

    [Fact]
    public void The_default_fan_out_sends_through_the_engine_first()
    {
        var sink = new RecordingSink();
        var manager = new AnalyticManager(sink, false);

        manager.SendProgressEvent(ProgressEventName.Start, "0");
        manager.OnApplicationPause(true);

        // The single Flush belongs to the progress event; the pause adds nothing to the sink.
        Assert.Equal(["Start {LevelName=0}", "Flush"], sink.Calls);
    }
}
