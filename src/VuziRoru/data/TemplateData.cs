/*
 * Pairs a template with the key that TemplateProvider.GetTemplate compares ordinally, so a key
 * differing only in case is not found.
 */
using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>One registered template and its key.</summary>
public sealed class TemplateData : IDefinition
{
    public string Id = "";
    public ObjectTemplate? Template;

    public TemplateData() { }

    public TemplateData(string id, ObjectTemplate template)
    {
        Id = id;
        Template = template;
    }

    string IDefinition.Id => Id;
}
