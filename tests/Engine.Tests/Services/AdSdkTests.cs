/*
 * Takes AdSdk through loading, showing, clicking, closing and expiry in a simulated game, where
 * time passes only by running frames. Start subscribes a recorder to the SDK's events and
 * initialises it; StartLoaded also waits until both ad types are loaded and then empties the
 * record. Tests show an ad, feed pointer or keys through _world.Host.Input and compare Names with
 * the expected sequence. The answer to Show comes in a later frame, so a test has to run at least
 * one before it reads the events.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Services.Ads;

namespace Engine.Tests.Services;

public sealed class AdSdkTests : IDisposable
{
    readonly EngineFixture _world = new();
    /// <summary>
    /// The frame is kept beside the name so that tests can prove an answer came later than its
    /// call.
    /// </summary>
    readonly List<(string Event, int Frame)> _events = [];
    readonly LogCapture _log;

    public AdSdkTests()
    {
        // Keeps log output off the console; the capture below still collects the messages, and one
        // test counts its warnings.
        Log.WriteToStandardError = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// A lazy query over _events, so each comparison sees what is recorded at that moment, also
    /// after a Clear.
    /// </summary>
    IEnumerable<string> Names => _events.Select(e => e.Event);

    // any well-formed key works with the house ads
    const string TestKey = "0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Subscribes before Initialize, so no event passes unrecorded. Arguments become part of the
    /// name, as in r.finished(1,reward), and so a plain comparison of sequences checks them too.
    /// </summary>
    AdSdk Start(AdSettings? settings = null, string key = TestKey)
    {
        var sdk = new AdSdk(_world.Scene, settings);
        void Add(string name) => _events.Add((name, _world.Scene.Time.FrameCount));
        sdk.InitializationFinished += (_, _) => Add("initialized");
        sdk.InterstitialLoaded += () => Add("i.loaded");
        sdk.InterstitialFailedToLoad += () => Add("i.failedToLoad");
        sdk.InterstitialShown += () => Add("i.shown");
        sdk.InterstitialShowFailed += () => Add("i.showFailed");
        sdk.InterstitialClosed += () => Add("i.closed");
        sdk.InterstitialClicked += () => Add("i.clicked");
        sdk.InterstitialExpired += () => Add("i.expired");
        sdk.RewardedVideoLoaded += precache => Add($"r.loaded({precache})");
        sdk.RewardedVideoFailedToLoad += () => Add("r.failedToLoad");
        sdk.RewardedVideoShown += () => Add("r.shown");
        sdk.RewardedVideoShowFailed += () => Add("r.showFailed");
        sdk.RewardedVideoClosed += finished => Add($"r.closed({finished})");
        sdk.RewardedVideoFinished += (amount, currency) => Add($"r.finished({amount},{currency})");
        sdk.RewardedVideoClicked += () => Add("r.clicked");
        sdk.RewardedVideoExpired += () => Add("r.expired");
        sdk.Initialize(key, AdType.Interstitial | AdType.RewardedVideo);
        return sdk;
    }

    /// <summary>
    /// Gives the test a starting point with both ads ready and an empty record.
    /// </summary>
    AdSdk StartLoaded(AdSettings? settings = null)
    {
        var sdk = Start(settings);
        // At 60 frames a second, 600 frames are the 10 s named in the message; the wait stops as
        // soon as the condition holds.
        Assert.True(_world.Host.RunUntil(() => sdk.IsLoaded(AdType.Interstitial | AdType.RewardedVideo), 600), "no ads loaded within 10 s");
        // Gives load events still on their way a frame to arrive, so that Clear removes them too
        // and they do not turn up in the test's own sequence.
        _world.Frames(1);
        _events.Clear();
        return sdk;
    }

    /// <summary>
    /// Show must not raise an event before it returns. The frame number handed back lets the caller
    /// check that the events came in a later one.
    /// </summary>
    int ShowAndCheckSilence(AdSdk sdk, AdShowStyle style)
    {
        var before = _events.Count;
        sdk.Show(style, "test");
        Assert.Equal(before, _events.Count);
        return _world.Scene.Time.FrameCount;
    }

    /// <summary>
    /// Press and release take a frame each, because input is polled once a frame and a press undone
    /// before the poll would go unseen.
    /// </summary>
    void Click(Vector2 at)
    {
        _world.Host.Input.PointerPosition = at;
        _world.Host.Input.PointerHeld = true;
        _world.Frames(1);
        _world.Host.Input.PointerHeld = false;
        _world.Frames(1);
    }

    static Vector2 Centre(System.Drawing.RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Converts at 60 frames a second and rounds up: 2.5 s makes 150 frames. System.Math is written
    /// out because Math alone would mean the namespace Engine.Math here.
    /// </summary>
    void Seconds(double s) => _world.Frames((int)System.Math.Ceiling(s * 60));

    [Fact]
    public void Ads_of_both_types_load_by_themselves_a_few_seconds_after_initialisation()
    {
        var sdk = Start();
        // The checks at 2.5 s and 3.5 s bracket the loading time from both sides.
        Seconds(2.5);
        Assert.False(sdk.IsLoaded(AdType.Interstitial));
        Assert.Equal(["initialized"], Names);
        Seconds(1);
        Assert.True(sdk.IsLoaded(AdType.Interstitial));
        Assert.True(sdk.IsLoaded(AdType.RewardedVideo));
        Assert.Equal(["initialized", "i.loaded", "r.loaded(False)"], Names);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reports_shown_finished_then_closed_and_reloads()
    {
        var sdk = StartLoaded();
        var shownIn = ShowAndCheckSilence(sdk, AdShowStyle.RewardedVideo);
        // The ad counts as used and the overlay is up as soon as Show returns, before r.shown has
        // been delivered.
        Assert.False(sdk.IsLoaded(AdType.RewardedVideo));
        Assert.True(sdk.Overlay.IsShowing);

        // Long enough for the video to end and close without a click. The reward is reported
        // before the close.
        Seconds(5.2);

        Assert.Equal(["r.shown", "r.finished(1,reward)", "r.closed(True)"], Names);
        Assert.All(_events, e => Assert.True(e.Frame > shownIn, $"{e.Event} arrived in the frame of the show call"));
        Assert.False(sdk.Overlay.IsShowing);
        // No new request is made: closing starts the next load by itself.
        Seconds(3.2);
        Assert.True(sdk.IsLoaded(AdType.RewardedVideo));
        Assert.Equal("r.loaded(False)", Names.Last());
    }

    [Fact]
    public void A_rewarded_video_closed_early_reports_closed_without_a_reward_and_the_pointer_never_leaks()
    {
        var sdk = StartLoaded();
        ShowAndCheckSilence(sdk, AdShowStyle.RewardedVideo);
        Seconds(1);
        var seenByGame = false;
        _world.Host.Input.PointerPosition = Centre(sdk.Overlay.CloseButtonBounds);
        _world.Host.Input.PointerHeld = true;
        _world.Frames(1);
        // Scene.Input is what the game sees, Host.Input what the player does. The press and the
        // release are checked in their own frames, since either could set something off in the
        // game.
        seenByGame |= _world.Scene.Input.PointerHeld;
        _world.Host.Input.PointerHeld = false;
        _world.Frames(1);
        seenByGame |= _world.Scene.Input.PointerReleased;

        Assert.False(sdk.Overlay.IsShowing);
        // A full video is over within 5.2 s, so a reward wrongly kept running would show up in
        // these 6 s.
        Seconds(6);
        Assert.Equal(["r.shown", "r.closed(False)", "r.loaded(False)"], Names);
        Assert.False(seenByGame, "the click on the overlay reached the game");
    }

    /// <summary>Wraps whatever source the scene polls and adds a held key, as the game's rider input does.</summary>
    sealed class KeyOnTop(Engine.Input.IInputSource? inner) : Engine.Input.IInputSource
    {
        public int Polls { get; private set; }

        public void Poll(Engine.Input.InputState state)
        {
            // Should two sources end up polling each other, this limit raises an exception that
            // fails the test, where endless recursion would overflow the stack and end the whole
            // test process.
            if (++Polls > 1000) throw new InvalidOperationException("the input sources poll each other in a loop");
            inner?.Poll(state);
            // Set after the inner poll, so the inner source cannot overwrite the key.
            state.SetKey(Engine.Input.Key.Space, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Input_wrapped_before_or_after_the_sdk_is_polled_once_and_the_ad_still_keeps_the_pointer(bool wrapAfter)
    {
        KeyOnTop? wrapper = null;
        // The wrapper takes over whatever source is in place at that moment, so the order decides
        // whether it is built before the SDK starts or on top of what the scene polls afterwards.
        if (!wrapAfter) _world.Scene.InputSource = wrapper = new KeyOnTop(_world.Scene.InputSource);
        var sdk = StartLoaded();
        if (wrapAfter) _world.Scene.InputSource = wrapper = new KeyOnTop(_world.Scene.InputSource);
        // A wrapper set before the SDK has already been polled while the ads loaded, so only the
        // difference counts: three frames, three polls.
        var pollsBefore = wrapper!.Polls;
        _world.Frames(3);
        Assert.Equal(3, wrapper.Polls - pollsBefore);

        ShowAndCheckSilence(sdk, AdShowStyle.RewardedVideo);
        Seconds(1);
        _world.Host.Input.PointerPosition = Centre(sdk.Overlay.CloseButtonBounds);
        _world.Host.Input.PointerHeld = true;
        _world.Frames(1);
        Assert.False(_world.Scene.Input.PointerHeld, "the press on the overlay reached the game");
        // Holding back the pointer must not cost the game the keys that a wrapper adds.
        Assert.True(_world.Scene.Input.IsKeyHeld(Engine.Input.Key.Space), "the wrapper's key was lost");
        _world.Host.Input.PointerHeld = false;
        _world.Frames(1);
        Assert.False(_world.Scene.Input.PointerReleased, "the release on the overlay reached the game");

        Assert.False(sdk.Overlay.IsShowing, "the close button did not see the click");
        _world.Frames(1);
        Assert.Equal(["r.shown", "r.closed(False)"], Names);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_after_two_seconds_and_reports_clicks()
    {
        var sdk = StartLoaded();
        ShowAndCheckSilence(sdk, AdShowStyle.Interstitial);
        Seconds(1);
        Click(Centre(sdk.Overlay.CloseButtonBounds));
        Assert.True(sdk.Overlay.IsShowing, "the close button worked before its delay");
        // A click on the card is reported but leaves the ad open, and it works before the close
        // button does.
        Click(Centre(sdk.Overlay.CardBounds));
        // 60 frames, two clicks of 2 frames and these 66 make 130, past the 120 frames of the
        // two-second delay.
        Seconds(1.1);
        Assert.True(sdk.Overlay.CloseAvailable);
        Click(Centre(sdk.Overlay.CloseButtonBounds));
        // A few frames for i.closed to be delivered.
        Seconds(0.1);

        Assert.False(sdk.Overlay.IsShowing);
        Assert.Equal(["i.shown", "i.clicked", "i.closed"], Names);
    }

    [Theory]
    [InlineData(Engine.Input.Key.Escape)]
    [InlineData(Engine.Input.Key.Enter)]
    public void A_key_closes_an_interstitial_once_its_close_button_is_up_and_never_reaches_the_game(Engine.Input.Key key)
    {
        var sdk = StartLoaded();
        ShowAndCheckSilence(sdk, AdShowStyle.Interstitial);
        Seconds(1);
        // Halfway through the delay the key must do nothing, just like a click on the close
        // button.
        _world.Host.Input.Tap(key);
        _world.Frames(1);
        Assert.True(sdk.Overlay.IsShowing, "the key closed the ad before its close button was up");
        Seconds(1.1);
        _world.Host.Input.Tap(key);
        _world.Frames(1);
        // Checked in the very frame that handles the key, when a leak would be visible to the
        // game.
        Assert.False(_world.Scene.Input.IsKeyPressed(key), "the game saw the key meant for the ad");
        _world.Frames(1);
        Assert.Equal(["i.shown", "i.closed"], Names);
    }

    [Fact]
    public void Enter_never_skips_a_rewarded_video_but_escape_does()
    {
        var sdk = StartLoaded();
        ShowAndCheckSilence(sdk, AdShowStyle.RewardedVideo);
        // Enter closes an interstitial but is ignored here, so it cannot cost the player the
        // reward. Escape counts as closing early and gives r.closed(False).
        _world.Host.Input.Tap(Engine.Input.Key.Enter);
        _world.Frames(2);
        Assert.True(sdk.Overlay.IsShowing);
        _world.Host.Input.Tap(Engine.Input.Key.Escape);
        _world.Frames(2);
        Assert.Equal(["r.shown", "r.closed(False)"], Names);
    }

    [Fact]
    public void A_show_without_a_loaded_ad_or_over_another_ad_fails_in_a_later_frame()
    {
        var sdk = Start();
        // Lets the initialized event pass. Nothing can be loaded yet, as loading takes more than
        // 2.5 s.
        _world.Frames(1);
        _events.Clear();
        ShowAndCheckSilence(sdk, AdShowStyle.Interstitial);
        _world.Frames(1);
        Assert.Equal(["i.showFailed"], Names);

        Seconds(3.1);
        _events.Clear();
        ShowAndCheckSilence(sdk, AdShowStyle.Interstitial);
        // The first ad already holds the overlay. Both calls return silently and their answers
        // arrive together in the next frame, in the order of the calls.
        ShowAndCheckSilence(sdk, AdShowStyle.RewardedVideo);
        _world.Frames(1);
        Assert.Equal(["i.shown", "r.showFailed"], Names);
        Assert.True(sdk.IsLoaded(AdType.RewardedVideo), "a refused show must not use up the loaded ad");
    }

    [Fact]
    public void A_show_asked_from_inside_an_event_is_answered_in_a_later_frame()
    {
        var sdk = Start();
        var askedIn = -1;
        sdk.RewardedVideoLoaded += _ =>
        {
            // The event comes again with later loads; only the first one may ask.
            if (askedIn >= 0) return;
            askedIn = _world.Scene.Time.FrameCount;
            sdk.Show(AdShowStyle.RewardedVideo);
        };
        Seconds(3.2);
        var shown = Assert.Single(_events, e => e.Event == "r.shown");
        Assert.True(shown.Frame > askedIn);
    }

    /// <summary>
    /// Columns are key, Enabled, FillRate, expected events and number of warnings. The first two
    /// keys are refused with one warning each, and the third row has ads switched off, which is no
    /// cause for a warning. With a fill rate of 0 the loads fail and are tried again, which makes
    /// two rounds of failures in the 15 s the test runs. Initialisation is reported in all four
    /// rows.
    /// </summary>
    public static TheoryData<string, bool, float, string[], int> NeverLoading => new()
    {
        { "short key", true, 1f, ["initialized"], 1 },
        { "90A987ABBE35192286D951376505A01F02080D4D21EDC10D", true, 1f, ["initialized"], 1 },
        { TestKey, false, 1f, ["initialized"], 0 },
        { TestKey, true, 0f, ["initialized", "i.failedToLoad", "r.failedToLoad", "i.failedToLoad", "r.failedToLoad"], 0 },
    };

    [Theory]
    [MemberData(nameof(NeverLoading))]
    public void Without_a_valid_key_with_ads_off_or_without_fill_no_ad_ever_loads(string key, bool enabled, float fillRate, string[] expected, int warnings)
    {
        var sdk = Start(new AdSettings { Enabled = enabled, FillRate = fillRate }, key);
        Seconds(15);
        Assert.False(sdk.IsLoaded(AdType.Interstitial));
        Assert.False(sdk.IsLoaded(AdType.RewardedVideo));
        Assert.Equal(expected, Names);
        Assert.Equal(warnings, _log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_loaded_ad_expires_and_loads_again()
    {
        var sdk = StartLoaded(new AdSettings { ExpirySeconds = 5 });
        // Both ads run out unshown after 5 s. Their replacements load within the next 3.1 s, which
        // is too short for these to expire in turn.
        Seconds(5.1);
        Assert.False(sdk.IsLoaded(AdType.Interstitial));
        Seconds(3.1);
        Assert.True(sdk.IsLoaded(AdType.Interstitial));
        Assert.Equal(["i.expired", "r.expired", "i.loaded", "r.loaded(False)"], Names);
    }
}
