namespace Rallix.Data;

/// <summary>content/LevelDb.json: the levels in play order.</summary>
public sealed class LevelCatalogFile
{
    public List<LevelEntry> Entries { get; set; } = [];
}
