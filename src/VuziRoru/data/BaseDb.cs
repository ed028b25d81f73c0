using System.Text.Json.Serialization;

namespace VuziRoru.Data;

/// <summary>A catalogue data asset loaded by resource name; the order of <see cref="Entries"/> is the catalogue order.</summary>
public abstract class BaseDb<TDefinition> : IScriptableDatabase<TDefinition>
{
    [JsonInclude]
    public List<TDefinition> Entries = [];

    /// <summary>The live list of entries, not a copy.</summary>
    public List<TDefinition> Data => Entries;
}
