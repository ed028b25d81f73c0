namespace VuziRoru.Analytics;

/// <summary>Settings asset of the install-attribution SDK, loaded by the name "AttributionSettings".</summary>
public sealed class AttributionSettings
{
    public string ApiKey { get; set; } = "";
}
