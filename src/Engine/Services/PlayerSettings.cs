using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Diagnostics;
using Engine.Persistence;

namespace Engine.Services;

/// <summary>
/// The player's settings, kept in <c>settings.json</c> in the data directory. A damaged file is moved
/// aside and the defaults are used, with one warning; a field that does not read, or a value out of its range,
/// is replaced by its default while the other fields are kept.
/// </summary>
public sealed class PlayerSettings
{
    public const string DefaultFileName = "settings.json";
    /// <summary>A settings file beyond this many bytes is moved aside unread: a real one holds a few hundred.</summary>
    public const long MaxFileBytes = 64 * 1024;

    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Music volume, 0..1; 1 by default.</summary>
    public float MusicVolume { get; set; } = 1f;
    /// <summary>Sound effects volume, 0..1; 1 by default.</summary>
    public float EffectsVolume { get; set; } = 1f;
    public bool Mute { get; set; }
    /// <summary>Whether vibration (camera shake, gamepad rumble) is on; on by default.</summary>
    public bool Vibration { get; set; } = true;
    /// <summary>Whether local notifications are sent; on by default.</summary>
    public bool Notifications { get; set; } = true;
    public bool FullScreen { get; set; }
    /// <summary>The window's size when the game last closed (windowed), pixels; 0 when never saved.</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    /// <summary>The graphics quality the player picked; null (not written) until they pick one, and then
    /// <see cref="EffectiveQuality"/> is this machine's default.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public QualityLevel? Quality { get; set; }
    /// <summary>The quality in force: the player's pick, or the machine's default (lower on a software rasteriser).</summary>
    [JsonIgnore]
    public QualityLevel EffectiveQuality => Quality ?? Rendering.GraphicsDevice.DefaultQuality;
    /// <summary>The makers' analytics server as "HOST:PORT"; null or empty (the default) sends no analytics anywhere.</summary>
    public string? AnalyticsServer { get; set; }

    /// <summary>The file these settings are saved to; set by <see cref="Load"/>.</summary>
    [JsonIgnore]
    public string? FilePath { get; set; }

    /// <summary>The settings in <see cref="DefaultFileName"/> under <paramref name="dataDirectory"/>.</summary>
    public static PlayerSettings LoadFrom(string dataDirectory) => Load(Path.Combine(dataDirectory, DefaultFileName));

    /// <summary>Reads <paramref name="filePath"/>; defaults when it is missing or damaged (never throws for bad content).</summary>
    public static PlayerSettings Load(string filePath)
    {
        var settings = ReadOrNull(filePath) ?? new PlayerSettings();
        settings.FilePath = filePath;
        settings.Sanitize();
        return settings;
    }

    /// <summary>Writes the settings atomically to <see cref="FilePath"/>; false with a logged error when the disk refused.</summary>
    /// <exception cref="InvalidOperationException">No file path is set.</exception>
    public bool Save()
    {
        var path = FilePath ?? throw new InvalidOperationException("Set FilePath (or use Load) before saving the settings.");
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, Options), keepBackup: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings: could not save {0} ({1}); the previous file is kept", path, e.Message);
            return false;
        }
    }

    static PlayerSettings? ReadOrNull(string filePath)
    {
        byte[] bytes;
        string? fault = null;
        try
        {
            if (!File.Exists(filePath)) return null;
            var length = new FileInfo(filePath).Length;
            if (length > MaxFileBytes) fault = $"{length} bytes, beyond the {MaxFileBytes} allowed";
            bytes = fault == null ? File.ReadAllBytes(filePath) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings: cannot read {0} ({1}); using the defaults", filePath, e.Message);
            return null;
        }
        PlayerSettings? read = null;
        if (fault == null) (read, fault) = Parse(bytes);
        if (fault == null) return read;
        // the player's text is kept beside the file the next save rewrites
        var movedTo = AtomicFile.MoveAside(filePath);
        Log.Warning("Settings: {0} is unreadable ({1}); {2}, {3}", filePath, fault,
            movedTo != null ? "moved to " + Path.GetFileName(movedTo) : "it could not be moved aside",
            read == null ? "using the defaults" : "the other settings are kept");
        return read;
    }

    /// <summary>The settings in <paramref name="bytes"/>, field by field: a field that does not read keeps its default and is named in the fault.</summary>
    static (PlayerSettings? Read, string? Fault) Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return (null, $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, "it holds no object");
            var settings = new PlayerSettings();
            List<string>? wrong = null;
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                var property = Fields.FirstOrDefault(p => p.Name == field.Name);
                if (property == null) continue;
                try
                {
                    var value = field.Value.Deserialize(property.PropertyType, Options);
                    if (value == null && property.PropertyType.IsValueType) throw new JsonException("null");
                    property.SetValue(settings, value);
                }
                catch (JsonException)
                {
                    (wrong ??= []).Add(field.Name);
                }
            }
            return (settings, wrong == null ? null : "unreadable " + string.Join(", ", wrong));
        }
    }

    static readonly System.Reflection.PropertyInfo[] Fields = [.. typeof(PlayerSettings).GetProperties()
        .Where(p => p.CanWrite && p.GetCustomAttributes(typeof(JsonIgnoreAttribute), false) is not [JsonIgnoreAttribute { Condition: JsonIgnoreCondition.Always }])];

    void Sanitize()
    {
        MusicVolume = Volume(MusicVolume, nameof(MusicVolume));
        EffectsVolume = Volume(EffectsVolume, nameof(EffectsVolume));
        if (Quality is { } quality && !Enum.IsDefined(quality)) Quality = null;
        if ((WindowWidth, WindowHeight) != (0, 0) && !(WindowWidth is >= MinWindowSide and <= MaxWindowSide && WindowHeight is >= MinWindowSide and <= MaxWindowSide))
        {
            Log.Warning("Settings: window size {0}x{1} is outside {2}..{3}; using the default", WindowWidth, WindowHeight, MinWindowSide, MaxWindowSide);
            WindowWidth = WindowHeight = 0;
        }
    }

    const int MinWindowSide = 180, MaxWindowSide = 16384;

    /// <summary>The saved window size, or none.</summary>
    [JsonIgnore]
    public (int Width, int Height)? WindowSize => WindowWidth > 0 && WindowHeight > 0 ? (WindowWidth, WindowHeight) : null;

    float Volume(float value, string name)
    {
        if (value is >= 0f and <= 1f) return value;
        Log.Warning("Settings: {0} {1} is outside 0..1; using 1", name, value);
        return 1f;
    }
}
