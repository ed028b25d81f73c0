using System.Text.Json;

namespace Engine.Resources;

/// <summary>
/// Resources read from a content folder (by default <c>content/</c> next to the executable) plus assets
/// registered from code. JSON is parsed with System.Text.Json by public fields and properties; a missing
/// or malformed file throws <see cref="ContentException"/> whose message names the file and, for JSON,
/// the line and position of the fault.
/// </summary>
public sealed class ContentResources : IResources
{
    /// <summary>The largest content file read, in bytes; the shipped files hold well under 100 kB.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    readonly Scene.Scene? _scene;

    /// <summary>The options every JSON asset is read with: fields included, comments and trailing commas allowed.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <param name="contentDirectory">Folder of the files; <c>AppContext.BaseDirectory/content</c> when null.</param>
    /// <param name="scene">The scene whose frame loop completes <see cref="LoadAsync{T}"/>; needed only for that.</param>
    public ContentResources(string? contentDirectory = null, Scene.Scene? scene = null)
    {
        ContentDirectory = Path.GetFullPath(contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        _scene = scene;
    }

    public string ContentDirectory { get; }

    public bool Exists(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_registered) if (_registered.ContainsKey(name)) return true;
        return IsInside(name) && (File.Exists(PathOf(name)) || File.Exists(PathOf(JsonFileName(name))));
    }

    /// <exception cref="ContentException">The file is missing or unreadable.</exception>
    public string LoadText(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var path = PathOf(name);
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
                throw new ContentException($"Content file {Display(name)} is {length} bytes; content files may hold at most {MaxFileBytes}.");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException($"Content file {Display(name)} is missing (looked in {ContentDirectory}).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"Content file {Display(name)} cannot be read: {e.Message}", e);
        }
    }

    /// <exception cref="ContentException">The file is missing, is not valid JSON, does not fit <typeparamref name="T"/>, or holds null.</exception>
    public T LoadJson<T>(string name)
    {
        var file = JsonFileName(name);
        var text = LoadText(file);
        return Parse<T>(text, Display(file));
    }

    /// <summary>Parses JSON text as <typeparamref name="T"/>, naming <paramref name="source"/> and the position in any error.</summary>
    /// <exception cref="ContentException">The text is not valid JSON, does not fit <typeparamref name="T"/>, or is null.</exception>
    public static T Parse<T>(string text, string source)
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: {Describe(e)}", e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new ContentException($"{source}: cannot be read as {typeof(T).Name}: {e.Message}", e);
        }
        return value ?? throw new ContentException($"{source}: holds null where {typeof(T).Name} was expected.");
    }

    public void Register(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(asset);
        lock (_registered) _registered[name] = asset;
    }

    /// <exception cref="ContentException">The asset registered under that name is not a <typeparamref name="T"/>, or its file is malformed.</exception>
    public T? Load<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        object? asset;
        lock (_registered) _registered.TryGetValue(name, out asset);
        if (asset != null)
            return asset as T ?? throw new ContentException($"Asset \"{name}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        if (!File.Exists(PathOf(JsonFileName(name)))) return null;
        return LoadJson<T>(name);
    }

    /// <summary>As <see cref="Load{T}"/>; the task completes on the scene's main thread in a later frame.</summary>
    /// <remarks>Call from the main thread. Faults surface from the awaited task.</remarks>
    /// <exception cref="InvalidOperationException">No scene was given to the constructor.</exception>
    public async Task<T?> LoadAsync<T>(string name) where T : class
    {
        var scene = _scene ?? throw new InvalidOperationException("LoadAsync needs the scene whose frame loop completes it; pass it to the ContentResources constructor.");
        // the delay ends at a later frame's start, never in the frame that asked
        await scene.Delay(1);
        return Load<T>(name);
    }

    // names come from content files too: none may reach outside the content folder
    string PathOf(string name) =>
        IsInside(name) ? Path.GetFullPath(Path.Combine(ContentDirectory, name))
            : throw new ContentException($"Content name \"{name}\" leads outside the content folder {ContentDirectory}.");

    bool IsInside(string name) =>
        Path.GetFullPath(Path.Combine(ContentDirectory, name))
            .StartsWith(ContentDirectory.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    static string JsonFileName(string name) => Path.HasExtension(name) ? name : name + ".json";

    static string Display(string name) => "content/" + name.Replace('\\', '/');

    static string Describe(JsonException e)
    {
        // the serializer appends "Path: ... | LineNumber: ..." to its own message; we give the position our way
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        var where = e.LineNumber is long line
            ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
            : "unknown position";
        var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (at {e.Path})";
        return $"{where}{path}: {message.TrimEnd()}";
    }
}
