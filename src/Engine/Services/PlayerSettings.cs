using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Diagnostics;
using Engine.Persistence;

namespace Engine.Services;

/// <summary>
/// The player's settings, kept in <c>settings.json</c> in the data directory. A damaged file is moved
/// aside and the defaults are used, with one warning; a value out of its range is replaced by its default.
/// </summary>
public sealed class PlayerSettings
{
    public const string DefaultFileName = "settings.json";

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
    public QualityLevel Quality { get; set; } = QualityLevel.High;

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
        string text;
        try
        {
            if (!File.Exists(filePath)) return null;
            text = File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings: cannot read {0} ({1}); using the defaults", filePath, e.Message);
            return null;
        }
        string fault;
        try
        {
            var read = JsonSerializer.Deserialize<PlayerSettings>(text, Options);
            if (read != null) return read;
            fault = "it holds null";
        }
        catch (JsonException e)
        {
            fault = $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}";
        }
        var movedTo = AtomicFile.MoveAside(filePath);
        Log.Warning("Settings: {0} is unreadable ({1}); {2}, using the defaults", filePath, fault,
            movedTo != null ? "moved to " + Path.GetFileName(movedTo) : "it could not be moved aside");
        return null;
    }

    void Sanitize()
    {
        MusicVolume = Volume(MusicVolume, nameof(MusicVolume));
        EffectsVolume = Volume(EffectsVolume, nameof(EffectsVolume));
        if (!Enum.IsDefined(Quality)) Quality = QualityLevel.High;
    }

    float Volume(float value, string name)
    {
        if (value is >= 0f and <= 1f) return value;
        Log.Warning("Settings: {0} {1} is outside 0..1; using 1", name, value);
        return 1f;
    }
}
