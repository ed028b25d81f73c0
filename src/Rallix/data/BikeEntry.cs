namespace Rallix.Data;

/// <summary>One bike of the catalogue file: its id, display name, riding values, look and sound.</summary>
public sealed class BikeEntry
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public BikeTuning Tuning { get; set; } = new();
    public BikeLook Look { get; set; } = new();
    public BikeSound Sound { get; set; } = new();
}
