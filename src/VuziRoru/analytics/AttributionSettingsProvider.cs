using Engine.Resources;

namespace VuziRoru.Analytics;

/// <summary>Loads the <see cref="AttributionSettings"/> asset under its class name.</summary>
public static class AttributionSettingsProvider
{
    /// <returns>The settings, or null when the resource is missing.</returns>
    public static AttributionSettings? GetSettings(IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.Load<AttributionSettings>(nameof(AttributionSettings));
    }
}
