using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Persistence;

/// <summary>
/// The preference store kept in one JSON file. Reads and writes touch memory only; <see cref="Save"/>
/// writes the whole store atomically (see <see cref="AtomicFile"/>) and keeps the previous good file as
/// <c>FILE.bak</c>. A damaged file is moved aside as <c>FILE.corrupt-STAMP</c> (never deleted), then the
/// backup is read, else the store starts empty; either way one warning line says what happened. A missing
/// file with a backup beside it is restored from the backup the same way.
/// </summary>
/// <remarks>Thread safe, though the game uses it from the main thread only.</remarks>
public sealed class PreferenceStore : IPreferenceStore
{
    /// <summary>The file name used by <see cref="OpenIn"/>.</summary>
    public const string DefaultFileName = "prefs.json";

    const int FormatVersion = 1;
    /// <summary>A store file beyond this is treated as damaged: a real one holds a few kilobytes, and reading a huge one would exhaust memory.</summary>
    const long MaxFileBytes = 16 * 1024 * 1024;
    readonly object _gate = new();
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Opens (or starts) the store kept in <paramref name="filePath"/>; nothing is written until <see cref="Save"/>.</summary>
    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store in <see cref="DefaultFileName"/> under <paramref name="dataDirectory"/>.</summary>
    public static PreferenceStore OpenIn(string dataDirectory) => new(Path.Combine(dataDirectory, DefaultFileName));

    public string FilePath { get; }
    public string BackupPath => AtomicFile.BackupPath(FilePath);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key) is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Get(key) is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Get(key) as string ?? defaultValue;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate) _values.Clear();
    }

    /// <summary>Writes the store to <see cref="FilePath"/>; on failure logs an error, keeps the old file and returns false.</summary>
    public bool Save()
    {
        byte[] bytes;
        lock (_gate) bytes = Serialize();
        try
        {
            AtomicFile.Write(FilePath, bytes, keepBackup: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences: could not save {0} ({1}); the previous file is kept", FilePath, e.Message);
            return false;
        }
    }

    object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.GetValueOrDefault(key);
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = value;
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (_values[key])
                {
                    case int i: w.WriteNumber("int", i); break;
                    case float f when float.IsFinite(f): w.WriteNumber("float", f); break;
                    // JSON has no NaN or infinity; the invariant names round-trip through float.Parse
                    case float f: w.WriteString("float", f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString("string", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    void Load()
    {
        var (values, fault) = Read(FilePath);
        if (values != null)
        {
            Replace(values);
            return;
        }
        if (fault == null)
        {
            RestoreMissingFromBackup();
            return;
        }
        var movedTo = AtomicFile.MoveAside(FilePath);
        var aside = movedTo != null ? "moved to " + Path.GetFileName(movedTo) : "could not be moved aside";
        var (backup, backupFault) = Read(BackupPath);
        if (backup != null)
        {
            Replace(backup);
            Log.Warning("Preferences: {0} is unreadable ({1}) and was {2}; the backup was restored", FilePath, fault, aside);
            return;
        }
        var why = backupFault == null ? "there is no backup" : $"the backup is unreadable too ({backupFault})";
        if (backupFault != null) AtomicFile.MoveAside(BackupPath);
        Log.Warning("Preferences: {0} is unreadable ({1}) and was {2}; {3}, starting empty", FilePath, fault, aside, why);
    }

    // A lost main file with a good backup beside it is the same loss as a damaged one: the backup is
    // the player's last good state, and the next save would otherwise overwrite it with an empty store.
    void RestoreMissingFromBackup()
    {
        var (backup, backupFault) = Read(BackupPath);
        if (backup != null)
        {
            Replace(backup);
            Log.Warning("Preferences: {0} is missing; the backup was restored", FilePath);
            return;
        }
        if (backupFault == null) return;
        var movedTo = AtomicFile.MoveAside(BackupPath);
        Log.Warning("Preferences: {0} is missing and its backup is unreadable ({1}); the backup was {2}, starting empty", FilePath, backupFault,
            movedTo != null ? "moved to " + Path.GetFileName(movedTo) : "left in place");
    }

    void Replace(Dictionary<string, object> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
    }

    /// <summary>The entries of a store file: (null, null) when missing, (values, null) when good, (null, reason) when damaged.</summary>
    static (Dictionary<string, object>? Values, string? Fault) Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return (null, null);
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes) return (null, $"the file is {length} bytes, beyond the {MaxFileBytes} allowed");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
        if (bytes.Length == 0) return (null, "the file is empty");
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return Parse(doc.RootElement);
        }
        catch (JsonException e)
        {
            return (null, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}");
        }
    }

    static (Dictionary<string, object>?, string?) Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return (null, "the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version) || version != FormatVersion)
            return (null, "unknown format");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            return (null, "no entries object");
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
        {
            var value = ParseEntry(entry.Value);
            if (value == null) return (null, $"entry \"{Shorten(entry.Name)}\" has a wrong type");
            values[entry.Name] = value;
        }
        return (values, null);
    }

    static object? ParseEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        using var props = e.EnumerateObject();
        if (!props.MoveNext()) return null;
        var p = props.Current;
        if (props.MoveNext()) return null;
        return (p.Name, p.Value.ValueKind) switch
        {
            ("int", JsonValueKind.Number) when p.Value.TryGetInt32(out var i) => i,
            ("float", JsonValueKind.Number) when p.Value.TryGetSingle(out var f) => f,
            ("float", JsonValueKind.String) => ParseNonFinite(p.Value.GetString()!),
            ("string", JsonValueKind.String) => p.Value.GetString(),
            _ => null,
        };
    }

    static object? ParseNonFinite(string s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
