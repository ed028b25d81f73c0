using Engine.Services.Ads;

namespace Rallix.Ads;

/// <summary>
/// The game's only door to the ad SDK: initialises it for interstitials and rewarded videos and turns its
/// callbacks into state the game states poll every frame.
/// </summary>
public sealed class AdController
{
    readonly AdSdk _sdk;
    readonly string _applicationKey;
    readonly InterstitialController _interstitialController;
    readonly RewardedVideoController _rewardedVideoController;

    /// <param name="sdk">The ad SDK.</param>
    /// <param name="engineTime">Engine time since start-up in seconds, as read at the start of the frame.</param>
    /// <param name="applicationKey">The application key issued by the ad service (a setting).</param>
    public AdController(AdSdk sdk, Func<float> engineTime, string applicationKey)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(engineTime);
        _sdk = sdk;
        _applicationKey = applicationKey ?? "";
        _interstitialController = new InterstitialController(sdk, engineTime);
        _rewardedVideoController = new RewardedVideoController(sdk, engineTime);
        InitializeAds();
    }

    public bool InterstitialAdIsAvailable => _sdk.IsLoaded(AdType.Interstitial);
    public bool RewardAdIsAvailable => _sdk.IsLoaded(AdType.RewardedVideo);
    public float LastInterstitialAdTime => _interstitialController.LastShownAd;
    public float LastRewardAdTime => _rewardedVideoController.LastShownAd;
    /// <summary>An interstitial is on screen; a rewarded video never makes this true.</summary>
    public bool AdIsProcessing => _interstitialController.AdIsProcessing;

    public void InitializeAds()
    {
        _sdk.InitializationFinished += OnInitializationFinished;
        _sdk.Initialize(_applicationKey, AdType.Interstitial | AdType.RewardedVideo);
    }

    // nothing in the game waits for initialisation
    void OnInitializationFinished(object? sender, EventArgs e) { }

    public void ShowInterstitial() => _interstitialController.ShowInterstitial();

    /// <summary>Starts a rewarded video; null when one is outstanding or none is loaded.</summary>
    public RewardedVideoController.IRewardVideoResult? ShowRewardedVideo() => _rewardedVideoController.ShowRewardedVideo();
}
