namespace Rallix.Data;

/// <summary>content/BikesDb.json: the bikes in catalogue order.</summary>
public sealed class BikeCatalogFile
{
    public List<BikeEntry> Entries { get; set; } = [];
}
