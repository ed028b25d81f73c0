/*
 * Tries out the ad SDK by hand. Setup builds the SDK from the settings, gives it two promotions,
 * ties its events to log lines and starts it, then hands it to a key-polling component on a new
 * scene object. From then on that component's Update asks for an ad when a key is pressed, and the
 * outcome shows up in the log through the events.
 */
using Engine.Diagnostics;
using Engine.Input;
using Engine.Math;
using Engine.Scene;
using Engine.Services.Ads;

namespace Rallix.Demos;

/// <summary>The house-ad overlays: I shows an interstitial, V a rewarded video; every SDK event is logged.</summary>
public sealed class AdsDemo : IDemo
{
    public string Name => "ads";
    public string Description => "house ads: I shows an interstitial, V a rewarded video (ads load 3 s after start and after each show)";

    public void Setup(Scene scene, DemoContext context)
    {
        // the key comes from the shipped settings file, as in the game
        var sdk = new AdSdk(scene, AdSettings.Load(new Engine.Resources.ContentResources(scene: scene)));
        sdk.SetPromotions(
        [
            new AdPromotion("Comet", "A new bike is waiting in the garage", Color.FromBytes(192, 57, 43)),
            new AdPromotion("Thunder", "Faster on every bend", Color.FromBytes(42, 111, 151)),
        ]);
        sdk.InterstitialLoaded += () => Log.Info("demo: interstitial loaded");
        sdk.InterstitialShown += () => Log.Info("demo: interstitial shown");
        sdk.InterstitialShowFailed += () => Log.Info("demo: interstitial show failed");
        sdk.InterstitialClicked += () => Log.Info("demo: interstitial clicked");
        sdk.InterstitialClosed += () => Log.Info("demo: interstitial closed");
        sdk.RewardedVideoLoaded += precache => Log.Info("demo: rewarded video loaded (precache {0})", precache);
        sdk.RewardedVideoShown += () => Log.Info("demo: rewarded video shown");
        sdk.RewardedVideoShowFailed += () => Log.Info("demo: rewarded video show failed");
        sdk.RewardedVideoFinished += (amount, currency) => Log.Info("demo: rewarded video finished ({0} {1})", amount, currency);
        sdk.RewardedVideoClosed += finished => Log.Info("demo: rewarded video closed (finished {0})", finished);
        // Comes after the promotions and the handlers, so an event raised during start-up already
        // finds its log line. Both ad types are named because Update asks for both styles.
        sdk.Initialize(sdk.Settings.ApplicationKey, AdType.Interstitial | AdType.RewardedVideo);
        scene.CreateObject("AdsDemo").AddComponent<AdKeys>().Sdk = sdk;
    }

    sealed class AdKeys : Behaviour
    {
        public AdSdk? Sdk;

        protected override void Update()
        {
            // Setup assigns Sdk only after AddComponent has returned, so an update that ran before
            // then finds null and does nothing.
            if (Sdk == null) return;
            if (Scene.Input.IsKeyPressed(Key.I)) Sdk.Show(AdShowStyle.Interstitial, "demo");
            if (Scene.Input.IsKeyPressed(Key.V)) Sdk.Show(AdShowStyle.RewardedVideo, "demo");
        }
    }
}
