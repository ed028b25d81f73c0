using Engine.Diagnostics;
using Rallix.Ads;
using Rallix.App;
using VuziRoru.App;
using VuziRoru.Ui;

namespace Rallix.Flow;

/// <summary>
/// The break between the result and the menu: shows an interstitial when one is loaded and the last interstitial
/// ended at least 60 s ago and the last rewarded video at least 90 s ago, waits for it to close, then advances
/// the music and returns to the menu.
/// </summary>
/// <remarks>Without an interstitial the menu is named already in <see cref="Initialize"/>; when the next tick is a
/// frame, <see cref="Update"/> advances the music once more and names a second menu, which is the one that runs.</remarks>
public sealed class AdState : BaseGameState
{
    /// <summary>Seconds of game time between two interstitials.</summary>
    public const float InterstitialSpacing = 60f;
    /// <summary>Seconds of game time between a rewarded video and the next interstitial.</summary>
    public const float RewardedSpacing = 90f;

    readonly InterfaceView _interfaceView;
    readonly RallixStateFactory _factory;
    readonly AdController _adController;

    public AdState(InterfaceView interfaceView, RallixStateFactory factory, AdController adController)
    {
        _interfaceView = interfaceView;
        _factory = factory;
        _adController = adController;
    }

    public override void Initialize()
    {
        var now = _factory.GameTime();
        Log.Info("LastInterstitialAdTime: {0}, Current time: {1}", _adController.LastInterstitialAdTime, now);
        if (_adController.InterstitialAdIsAvailable && InterstitialDue(now, _adController.LastInterstitialAdTime, _adController.LastRewardAdTime))
        {
            _adController.ShowInterstitial();
            return;
        }
        _factory.Music?.PlayNextMusic();
        NextState = _factory.CreateMainMenuState();
    }

    /// <summary>Whether the spacing allows an interstitial at <paramref name="now"/>, all in seconds of game time.</summary>
    public static bool InterstitialDue(float now, float lastInterstitialAdTime, float lastRewardAdTime) =>
        now >= lastInterstitialAdTime + InterstitialSpacing && now >= lastRewardAdTime + RewardedSpacing;

    public override void Update(TimeData timeData)
    {
        if (_adController.AdIsProcessing) return;
        _factory.Music?.PlayNextMusic();
        NextState = _factory.CreateMainMenuState();
    }
}
