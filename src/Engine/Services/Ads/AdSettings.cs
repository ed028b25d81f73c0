namespace Engine.Services.Ads;

/// <summary>How the house-ad SDK behaves. Settings are read at initialisation; change them before it.</summary>
public sealed class AdSettings
{
    /// <summary>The name of the settings file among the content ("AdSettings.json").</summary>
    public const string ResourceName = "AdSettings";

    /// <summary>The key passed at initialisation: 48 lower-case hexadecimal characters, issued by the ad service
    /// for the build. Empty by default: it comes from the settings file, never from code.</summary>
    public string ApplicationKey { get; set; } = "";

    /// <summary>False switches ads off entirely: nothing ever loads.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Chance, 0..1, that a load attempt fills; 1 by default.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Real seconds from initialisation, and from the end of each show, to the next load; 3 by default.</summary>
    public float LoadDelaySeconds { get; set; } = 3f;

    /// <summary>Real seconds from a failed load to the next attempt; 10 by default.</summary>
    public float RetryDelaySeconds { get; set; } = 10f;

    /// <summary>Real seconds a loaded ad stays valid before it expires and is loaded again; 0 (never) by default.</summary>
    public float ExpirySeconds { get; set; }

    /// <summary>Real seconds before an interstitial's close button appears; 2 by default.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 2f;

    /// <summary>Real seconds a rewarded video runs before it pays out; 5 by default.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>The reward reported by the finished event.</summary>
    public double RewardAmount { get; set; } = 1;
    public string RewardCurrency { get; set; } = "reward";

    /// <summary>Seed of the fill draws, so a run with a fill rate below 1 repeats.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The settings in the content's "AdSettings.json"; members it leaves out keep their defaults.</summary>
    /// <exception cref="Resources.ContentException">The file is missing or malformed; the message names it and the position.</exception>
    public static AdSettings Load(Resources.IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.LoadJson<AdSettings>(ResourceName);
    }

    /// <summary>Whether <paramref name="key"/> has the form of an application key.</summary>
    public static bool IsValidKey(string? key) =>
        key is { Length: 48 } && key.All(static c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
