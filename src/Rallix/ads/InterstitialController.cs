using Engine.Diagnostics;
using Engine.Services.Ads;

namespace Rallix.Ads;

/// <summary>Shows interstitials and remembers when the last one ended.</summary>
public sealed class InterstitialController
{
    readonly AdSdk _sdk;
    readonly Func<float> _engineTime;

    public InterstitialController(AdSdk sdk, Func<float> engineTime)
    {
        _sdk = sdk;
        _engineTime = engineTime;
        sdk.InterstitialLoaded += () => Log.Info("Interstitial loaded");
        sdk.InterstitialFailedToLoad += () => Log.Info("Interstitial failed to load");
        sdk.InterstitialShown += () => Log.Info("Interstitial shown");
        sdk.InterstitialShowFailed += () => { Log.Info("Interstitial show failed"); End(); };
        sdk.InterstitialClosed += () => { Log.Info("Interstitial closed"); End(); };
        sdk.InterstitialClicked += () => Log.Info("Interstitial clicked");
        sdk.InterstitialExpired += () => Log.Info("Interstitial expired");
    }

    /// <summary>Engine time when the last interstitial ended (closed or failed to show).</summary>
    public float LastShownAd { get; private set; }
    /// <summary>An interstitial has been started and has not ended yet.</summary>
    public bool AdIsProcessing { get; private set; }
    public bool IsInterstitialReady => _sdk.IsLoaded(AdType.Interstitial);

    public void ShowInterstitial()
    {
        if (!_sdk.IsLoaded(AdType.Interstitial)) return;
        _sdk.Show(AdShowStyle.Interstitial);
        AdIsProcessing = true;
    }

    void End()
    {
        AdIsProcessing = false;
        LastShownAd = _engineTime();
    }
}
