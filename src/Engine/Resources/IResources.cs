namespace Engine.Resources;

/// <summary>
/// Data assets and text resources by name. Files live under content/ next to the executable; code-built
/// assets (template databases) are registered under a name. Missing or malformed files throw
/// <see cref="ContentException"/> naming the file and the position of the fault.
/// </summary>
public interface IResources
{
    /// <summary>Whether a registered asset or a file (name, or name + ".json") exists.</summary>
    bool Exists(string name);
    /// <summary>The text of content/<paramref name="name"/> (the exact relative path, e.g. "Localization.csv").</summary>
    string LoadText(string name);
    /// <summary>Parses content/<paramref name="name"/>.json (or the exact path when it has an extension) into <typeparamref name="T"/>.</summary>
    T LoadJson<T>(string name);
    /// <summary>Makes a code-built asset loadable by name.</summary>
    void Register(string name, object asset);
    /// <summary>A registered asset of that name, else the JSON file parsed as <typeparamref name="T"/>; null when neither exists.</summary>
    T? Load<T>(string name) where T : class;
    /// <summary>As <see cref="Load{T}"/>, completing on the main thread in a later frame.</summary>
    Task<T?> LoadAsync<T>(string name) where T : class;
}
