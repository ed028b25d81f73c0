/*
 * Runs the ad controller and the SDK in a headless scene whose time moves only when a test runs
 * frames, so delays pass without real waiting. The controller takes its clock from the same scene,
 * which lets tests compare its recorded times with the scene's. A test that shows an ad first
 * calls Loaded, because showing without a loaded ad has no effect, and closes the ad by tapping
 * Escape.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Services.Ads;
using Rallix.Ads;

namespace Rallix.Tests.Flow;

/// <summary>The ad controller over the house-ad SDK, in simulated time.</summary>
public sealed class AdControllerTests : IDisposable
{
    readonly Engine.Scene.Scene _scene = new(1) { ThrowOnCallbackException = true };
    readonly HeadlessHost _host;
    readonly AdSdk _sdk;
    readonly AdController _ads;

    public AdControllerTests()
    {
        _host = new HeadlessHost(_scene, 0.02f);
        _sdk = new AdSdk(_scene, new AdSettings { LoadDelaySeconds = 0.5f, RewardedVideoSeconds = 1f, InterstitialCloseDelaySeconds = 0.2f, RetryDelaySeconds = 0.5f });
        _ads = new AdController(_sdk, () => (float)_scene.Time.Time, GameWorld.TestKey);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Waits for both kinds of ad, and fails with its own message if they do not load, so later
    /// assertions are not blamed for it.
    /// </summary>
    void Loaded()
    {
        Assert.True(_host.RunUntil(() => _ads.InterstitialAdIsAvailable && _ads.RewardAdIsAvailable, 200), "no ads loaded");
    }

    void CloseWithEscape()
    {
        _host.Input.Tap(Key.Escape);
        // The tap is seen only when a frame runs, so the close needs this one.
        _host.RunFrames(1);
    }

    [Fact]
    public void Before_any_ad_the_times_are_0_and_minus_60_and_nothing_is_processing()
    {
        // The reward time starts a full minute before the clock's zero, while the interstitial
        // time starts at zero, so spacing for interstitials counts from launch.
        Assert.Equal((0f, -60f, false), (_ads.LastInterstitialAdTime, _ads.LastRewardAdTime, _ads.AdIsProcessing));
    }

    [Fact]
    public void A_rewarded_video_closed_early_is_done_without_reward_at_the_time_of_closing()
    {
        Loaded();
        var video = _ads.ShowRewardedVideo();
        Assert.NotNull(video);
        // While one request is outstanding a second gets null, not the same request again.
        Assert.Null(_ads.ShowRewardedVideo());
        Assert.False(_ads.AdIsProcessing, "a rewarded video counts as an interstitial");
        // Five frames at 0.02 s are 0.1 s of a video lasting 1 s, so the close comes well before
        // the reward is earned.
        _host.RunFrames(5);
        CloseWithEscape();
        var closedAt = (float)_scene.Time.Time;
        _host.RunFrames(3);
        Assert.True(video!.IsDone && !video.GiveReward, $"done {video.IsDone}, reward {video.GiveReward}");
        // The lower margin absorbs float rounding; the upper one allows for the close being
        // delivered a little after the tap.
        Assert.InRange(_ads.LastRewardAdTime, closedAt - 0.001f, closedAt + 0.05f);
    }

    /// <summary>Watches a request every frame and keeps the first frame it reports done.</summary>
    sealed class Poller : Engine.Scene.Behaviour
    {
        /// <summary>
        /// Must be set before the next frame runs, since Update reads it without a null check.
        /// </summary>
        public RewardedVideoController.IRewardVideoResult Video = null!;
        public bool? RewardSeenBeforeDone;
        public (bool Done, bool Reward)? FirstDone;

        protected override void Update()
        {
            // Remembers any frame in which the reward is visible while the request is still open;
            // it stays null if there is none.
            if (Video.GiveReward && !Video.IsDone) RewardSeenBeforeDone = true;
            if (Video.IsDone && FirstDone == null) FirstDone = (Video.IsDone, Video.GiveReward);
        }
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reports_done_and_reward_together()
    {
        Loaded();
        var video = _ads.ShowRewardedVideo()!;
        var poller = _scene.CreateObject("poller").AddComponent<Poller>();
        poller.Video = video;
        Assert.True(_host.RunUntil(() => video.IsDone, 200), "the video never ended");
        // The poller may have updated before the video ended in that last frame, so one more frame
        // lets it see the end.
        _host.RunFrames(1);
        Assert.Equal((true, true), poller.FirstDone);
        // the finished and closed events come in one delivery: no frame sees the reward without the end
        Assert.Null(poller.RewardSeenBeforeDone);
        // the controller is free for the next request once a video is loaded again
        Assert.True(_host.RunUntil(() => _ads.RewardAdIsAvailable, 100));
        Assert.NotNull(_ads.ShowRewardedVideo());
    }

    [Fact]
    public void A_failed_load_ends_an_outstanding_request_without_reward_and_otherwise_changes_nothing()
    {
        // ads that never fill: every load fails
        var scene = new Engine.Scene.Scene(2);
        // Needs a scene, host and SDK of its own, because the shared SDK was built with settings
        // under which ads do load.
        using var host = new HeadlessHost(scene, 0.02f);
        var sdk = new AdSdk(scene, new AdSettings { FillRate = 0, LoadDelaySeconds = 0.1f, RetryDelaySeconds = 0.2f });
        var ads = new AdController(sdk, () => (float)scene.Time.Time, GameWorld.TestKey);
        // Thirty frames at 0.02 s are 0.6 s, enough for the first load to fail after 0.1 s and for
        // a retry 0.2 s later. With no request open, the reward time must stay at -60.
        host.RunFrames(30);
        Assert.Equal(-60f, ads.LastRewardAdTime);
        Assert.Null(ads.ShowRewardedVideo());

        // one loaded video, then its slot fails to load while the request is outstanding
        Loaded();
        var video = _ads.ShowRewardedVideo()!;
        // C# lets only the declaring class raise an event, so the test fetches the private field
        // behind it, which has the event's name, and invokes the delegate itself.
        var failed = typeof(AdSdk).GetField(nameof(AdSdk.RewardedVideoFailedToLoad), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        ((Action)failed.GetValue(_sdk)!).Invoke();
        Assert.True(video.IsDone && !video.GiveReward);
        Assert.Equal((float)_scene.Time.Time, _ads.LastRewardAdTime, 3);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_clears_processing_and_counts_for_the_spacing()
    {
        Loaded();
        // another ad on screen makes the show fail
        _sdk.Show(AdShowStyle.RewardedVideo);
        _ads.ShowInterstitial();
        // The flag goes up within the call, but the failure arrives only when frames run, so both
        // values can be observed.
        Assert.True(_ads.AdIsProcessing);
        _host.RunFrames(2);
        Assert.False(_ads.AdIsProcessing);
        Assert.True(_ads.LastInterstitialAdTime > 0, "the failed show did not count");
    }

    [Fact]
    public void An_interstitial_is_processing_from_its_show_until_it_closes()
    {
        Loaded();
        _ads.ShowInterstitial();
        Assert.True(_ads.AdIsProcessing);
        // Twenty frames at 0.02 s are 0.4 s, past the 0.2 s close delay, so the Escape that
        // follows can close the ad.
        _host.RunFrames(20);
        Assert.True(_ads.AdIsProcessing);
        CloseWithEscape();
        _host.RunFrames(2);
        Assert.False(_ads.AdIsProcessing);
        // Loading alone takes 0.5 s, so a later time proves that this ad was recorded and the
        // initial 0 replaced.
        Assert.True(_ads.LastInterstitialAdTime > 0.5f);
    }

    [Fact]
    public void Without_a_loaded_interstitial_show_changes_nothing()
    {
        _ads.ShowInterstitial();
        _host.RunFrames(3);
        // The flag must stay down: no ad is on screen, so no closing would follow to clear it.
        Assert.Equal((false, 0f), (_ads.AdIsProcessing, _ads.LastInterstitialAdTime));
        Assert.Null(_ads.ShowRewardedVideo());
    }
}
