namespace VuziRoru.Data;

/// <summary>A catalogue entry, known by its unique id.</summary>
public interface IDefinition
{
    string Id { get; }
}
