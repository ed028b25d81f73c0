namespace Engine.Services.Ads;

/// <summary>How a shown ad is presented, as the SDK numbers the styles.</summary>
public enum AdShowStyle
{
    Interstitial = 1,
    RewardedVideo = 32,
}
