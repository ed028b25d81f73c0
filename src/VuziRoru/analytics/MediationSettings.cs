namespace VuziRoru.Analytics;

/// <summary>Settings asset of the ad network SDK, loaded by the name "MediationSettings".</summary>
public sealed class MediationSettings
{
    public string SdkKey { get; set; } = "";
}
