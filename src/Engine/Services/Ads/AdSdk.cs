using Engine.Diagnostics;
using Engine.Scene;

namespace Engine.Services.Ads;

/// <summary>
/// The house-ad SDK: after <see cref="Initialize"/> it loads interstitials and rewarded videos by itself
/// (a few seconds after initialisation and after each show, with the configured fill rate), reports
/// whether one is loaded, and shows it as a full-window <see cref="AdOverlay"/>.
/// </summary>
/// <remarks>
/// Every event is raised on the main thread during the frame loop's system stage, in a frame after the one
/// that caused it — never inside <see cref="Show"/>. Events keep the order they were caused in: after a show
/// comes shown, then for a rewarded video finished (when watched to the end) before closed; every show ends
/// in closed or show failed. One instance per scene; the constructor adds it and its overlay to the scene.
/// </remarks>
public sealed class AdSdk : IFrameSystem
{
    readonly Scene.Scene _scene;
    readonly Random _fill;
    readonly Queue<(int Frame, Action Raise)> _events = new();
    readonly Slot _interstitial = new(AdType.Interstitial), _rewarded = new(AdType.RewardedVideo);
    List<AdPromotion> _promotions = [];
    int _nextPromotion;

    public AdSdk(Scene.Scene scene, AdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
        Settings = settings ?? new AdSettings();
        _fill = new Random(Settings.Seed);
        Overlay = new AdOverlay(scene, Settings);
        Overlay.Clicked += OnOverlayClicked;
        Overlay.CloseRequested += type => EndShow(type, watched: false);
        scene.AddSystem(this);
        scene.AddSystem(Overlay);
    }

    public int FrameOrder => 50;
    public AdSettings Settings { get; }
    public AdOverlay Overlay { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>Whether ads can ever load: initialised, switched on and with a valid key.</summary>
    public bool IsActive { get; private set; }

    public event EventHandler? InitializationFinished;

    public event Action? InterstitialLoaded;
    public event Action? InterstitialFailedToLoad;
    public event Action? InterstitialShown;
    public event Action? InterstitialShowFailed;
    public event Action? InterstitialClosed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialExpired;

    /// <summary>A rewarded video loaded; the flag tells whether it is a precached (cheaper) one — never, for house ads.</summary>
    public event Action<bool>? RewardedVideoLoaded;
    public event Action? RewardedVideoFailedToLoad;
    public event Action? RewardedVideoShown;
    public event Action? RewardedVideoShowFailed;
    /// <summary>The rewarded video is gone; the flag tells whether it was watched to the end.</summary>
    public event Action<bool>? RewardedVideoClosed;
    /// <summary>The rewarded video was watched to the end: the reward amount and currency name. Comes before closed.</summary>
    public event Action<double, string>? RewardedVideoFinished;
    public event Action? RewardedVideoClicked;
    public event Action? RewardedVideoExpired;

    /// <summary>The promotions the cards show, in turn; the plain default when empty.</summary>
    public void SetPromotions(IEnumerable<AdPromotion> promotions)
    {
        ArgumentNullException.ThrowIfNull(promotions);
        _promotions = [.. promotions];
        _nextPromotion = 0;
    }

    /// <summary>Starts the SDK for <paramref name="adTypes"/>. Without a valid key, or with ads switched off, nothing ever loads.</summary>
    /// <param name="applicationKey">48 lower-case hexadecimal characters.</param>
    /// <param name="adTypes">Which types to load (5 = interstitials and rewarded videos).</param>
    public void Initialize(string applicationKey, AdType adTypes)
    {
        if (IsInitialized)
        {
            Log.Warning("Ads: Initialize called again; ignored");
            return;
        }
        IsInitialized = true;
        if (!Settings.Enabled) Log.Info("Ads: switched off by the settings; no ad will load");
        else if (!AdSettings.IsValidKey(applicationKey)) Log.Warning("Ads: the application key is not 48 lower-case hexadecimal characters; no ad will load");
        else
        {
            IsActive = true;
            var at = _scene.Time.RealTime + System.Math.Max(0, Settings.LoadDelaySeconds);
            if (adTypes.HasFlag(AdType.Interstitial)) _interstitial.Wait(at);
            if (adTypes.HasFlag(AdType.RewardedVideo)) _rewarded.Wait(at);
            Log.Info("Ads: initialised for {0}", adTypes);
        }
        Post(() => InitializationFinished?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Whether an ad of every type in <paramref name="type"/> can be shown now.</summary>
    public bool IsLoaded(AdType type)
    {
        if (type == AdType.None) return false;
        if (type.HasFlag(AdType.Interstitial) && _interstitial.State != SlotState.Loaded) return false;
        if (type.HasFlag(AdType.RewardedVideo) && _rewarded.State != SlotState.Loaded) return false;
        return (type & ~(AdType.Interstitial | AdType.RewardedVideo)) == 0;
    }

    /// <summary>Starts showing an ad of <paramref name="style"/>; the outcome arrives only through the events.</summary>
    /// <param name="style">Interstitial (1) or RewardedVideo (32).</param>
    /// <param name="placement">A label for the log.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="style"/> is not a known style.</exception>
    public void Show(AdShowStyle style, string placement = "default")
    {
        var slot = style switch
        {
            AdShowStyle.Interstitial => _interstitial,
            AdShowStyle.RewardedVideo => _rewarded,
            _ => throw new ArgumentOutOfRangeException(nameof(style), style, "Show styles are Interstitial (1) and RewardedVideo (32)."),
        };
        if (slot.State != SlotState.Loaded || Overlay.IsShowing)
        {
            Log.Info("Ads: cannot show {0} at {1}: {2}", slot.Type, placement, Overlay.IsShowing ? "another ad is on screen" : "none is loaded");
            Post(slot.Type == AdType.Interstitial ? () => InterstitialShowFailed?.Invoke() : () => RewardedVideoShowFailed?.Invoke());
            return;
        }
        slot.State = SlotState.Showing;
        Overlay.Open(slot.Type, NextPromotion());
        Log.Info("Ads: showing {0} at {1}", slot.Type, placement);
        Post(slot.Type == AdType.Interstitial ? () => InterstitialShown?.Invoke() : () => RewardedVideoShown?.Invoke());
    }

    public void Tick(float deltaTime)
    {
        // events caused in earlier frames first; whatever they cause waits for the next frame
        Deliver();
        var now = _scene.Time.RealTime;
        if (Overlay.Showing == AdType.RewardedVideo && Overlay.SecondsShown >= Settings.RewardedVideoSeconds)
            EndShow(AdType.RewardedVideo, watched: true);
        Advance(_interstitial, now);
        Advance(_rewarded, now);
    }

    void Advance(Slot slot, double now)
    {
        if (slot.State == SlotState.Waiting && now >= slot.LoadAt)
        {
            if (_fill.NextDouble() < System.Math.Clamp(Settings.FillRate, 0f, 1f))
            {
                slot.State = SlotState.Loaded;
                slot.LoadedAt = now;
                Post(slot.Type == AdType.Interstitial ? () => InterstitialLoaded?.Invoke() : () => RewardedVideoLoaded?.Invoke(false));
            }
            else
            {
                slot.Wait(now + System.Math.Max(0, Settings.RetryDelaySeconds));
                Post(slot.Type == AdType.Interstitial ? () => InterstitialFailedToLoad?.Invoke() : () => RewardedVideoFailedToLoad?.Invoke());
            }
        }
        else if (slot.State == SlotState.Loaded && Settings.ExpirySeconds > 0 && now - slot.LoadedAt >= Settings.ExpirySeconds)
        {
            slot.Wait(now + System.Math.Max(0, Settings.LoadDelaySeconds));
            Post(slot.Type == AdType.Interstitial ? () => InterstitialExpired?.Invoke() : () => RewardedVideoExpired?.Invoke());
        }
    }

    void EndShow(AdType type, bool watched)
    {
        if (Overlay.Showing != type) return;
        Overlay.Close();
        var slot = type == AdType.Interstitial ? _interstitial : _rewarded;
        slot.Wait(_scene.Time.RealTime + System.Math.Max(0, Settings.LoadDelaySeconds));
        if (type == AdType.Interstitial)
        {
            Post(() => InterstitialClosed?.Invoke());
            return;
        }
        if (watched)
        {
            var (amount, currency) = (Settings.RewardAmount, Settings.RewardCurrency);
            Post(() => RewardedVideoFinished?.Invoke(amount, currency));
        }
        Post(() => RewardedVideoClosed?.Invoke(watched));
    }

    void OnOverlayClicked(AdType type) =>
        Post(type == AdType.Interstitial ? () => InterstitialClicked?.Invoke() : () => RewardedVideoClicked?.Invoke());

    AdPromotion NextPromotion()
    {
        if (_promotions.Count == 0) return AdPromotion.Default;
        var p = _promotions[_nextPromotion % _promotions.Count];
        _nextPromotion++;
        return p;
    }

    void Post(Action raise) => _events.Enqueue((_scene.Time.FrameCount, raise));

    void Deliver()
    {
        var frame = _scene.Time.FrameCount;
        while (_events.Count > 0 && _events.Peek().Frame < frame)
        {
            var raise = _events.Dequeue().Raise;
            try
            {
                raise();
            }
            catch (Exception e) when (!_scene.ThrowOnCallbackException)
            {
                Log.Exception(e);
            }
        }
    }

    enum SlotState { Off, Waiting, Loaded, Showing }

    sealed class Slot(AdType type)
    {
        public AdType Type { get; } = type;
        public SlotState State { get; set; }
        public double LoadAt { get; private set; }
        public double LoadedAt { get; set; }

        public void Wait(double at)
        {
            State = SlotState.Waiting;
            LoadAt = at;
        }
    }
}
