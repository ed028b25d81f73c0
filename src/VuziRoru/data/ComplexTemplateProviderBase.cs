using Engine.Resources;
using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>Templates of one side from the <see cref="ComplexTemplateDb"/> asset named "ComplexTemplateDb".</summary>
public class ComplexTemplateProviderBase : ITemplateProvider
{
    public const string ResourceName = "ComplexTemplateDb";

    readonly int _index;
    readonly ComplexTemplateDb _complexTemplateDb;

    /// <param name="resources">Where the database is loaded from.</param>
    /// <param name="index">The side: 0 server, 1 client.</param>
    /// <exception cref="ContentException">The resources hold no such database.</exception>
    public ComplexTemplateProviderBase(IResources resources, int index)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _index = index;
        _complexTemplateDb = resources.Load<ComplexTemplateDb>(ResourceName)
            ?? throw new ContentException($"The template database '{ResourceName}' was not found among the resources.");
    }

    public ObjectTemplate? GetCanvas => _complexTemplateDb.Canvas;

    /// <summary>This side's template of the first entry with that key; null, without a message, when none has it.</summary>
    /// <exception cref="IndexOutOfRangeException">The entry has no template for this side.</exception>
    public ObjectTemplate? GetTemplate(string id)
    {
        foreach (var entry in _complexTemplateDb.Entries)
            if (string.Equals(entry.Id, id, StringComparison.Ordinal)) return entry.Templates[_index];
        return null;
    }
}
