namespace Engine.Services.Ads;

/// <summary>Ad types as the SDK numbers them; combine them to initialise several at once (5 = both).</summary>
[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 4,
}
