using Engine.Diagnostics;
using Engine.Resources;
using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>Templates from the <see cref="TemplateDb"/> asset named "TemplateDb", loaded once at construction.</summary>
public sealed class TemplateProvider : ITemplateProvider
{
    public const string ResourceName = "TemplateDb";

    readonly TemplateDb _templateDb;

    /// <exception cref="ContentException">The resources hold no template database.</exception>
    public TemplateProvider(IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _templateDb = resources.Load<TemplateDb>(ResourceName)
            ?? throw new ContentException($"The template database '{ResourceName}' was not found among the resources.");
    }

    /// <summary>The database's canvas; the entries are not consulted.</summary>
    public ObjectTemplate? GetCanvas => _templateDb.Canvas;

    /// <summary>The first entry whose key equals <paramref name="id"/> exactly; otherwise logs "<c>id</c> not found" and returns null.</summary>
    public ObjectTemplate? GetTemplate(string id)
    {
        foreach (var entry in _templateDb.Entries)
            if (string.Equals(entry.Id, id, StringComparison.Ordinal)) return entry.Template;
        Log.Error(id + " not found");
        return null;
    }
}
