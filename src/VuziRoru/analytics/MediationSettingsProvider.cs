using Engine.Resources;

namespace VuziRoru.Analytics;

/// <summary>Loads the <see cref="MediationSettings"/> asset under its class name.</summary>
public static class MediationSettingsProvider
{
    /// <returns>The settings, or null when the resource is missing.</returns>
    public static MediationSettings? GetSettings(IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.Load<MediationSettings>(nameof(MediationSettings));
    }
}
