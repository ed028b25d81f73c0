using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>One key with a template per side of a client-server game: index 0 the server's, 1 the client's.</summary>
public sealed class ComplexTemplateData : IDefinition
{
    public string Id = "";
    public ObjectTemplate?[] Templates = [];

    public ComplexTemplateData() { }

    public ComplexTemplateData(string id, params ObjectTemplate?[] templates)
    {
        Id = id;
        Templates = templates;
    }

    string IDefinition.Id => Id;
}
