using Engine.Resources;

namespace VuziRoru.Data;

/// <summary>Lookups over one catalogue asset, loaded once when the provider is constructed.</summary>
public abstract class DataProvider<TScriptable, TData>
    where TScriptable : class, IScriptableDatabase<TData>
    where TData : class, IDefinition
{
    protected readonly TScriptable Db;

    /// <param name="resources">Where the catalogue asset is loaded from.</param>
    /// <param name="id">The resource name of the catalogue asset.</param>
    /// <exception cref="ContentException">No asset of that name exists.</exception>
    protected DataProvider(IResources resources, string id)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentException.ThrowIfNullOrEmpty(id);
        Db = resources.Load<TScriptable>(id)
            ?? throw new ContentException($"The catalogue '{id}' ({typeof(TScriptable).Name}) was not found among the resources.");
    }

    /// <summary>The first entry in catalogue order whose id equals <paramref name="id"/> exactly (case-sensitive); null when none does.</summary>
    public TData? GetData(string? id)
    {
        if (id == null) return null;
        foreach (var entry in Db.Data)
            if (string.Equals(entry.Id, id, StringComparison.Ordinal)) return entry;
        return null;
    }

    /// <summary>The catalogue's own list; copy it before changing it.</summary>
    public List<TData> GetAllData() => Db.Data;
}
