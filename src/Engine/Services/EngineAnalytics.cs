using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Services;

/// <summary>
/// The engine's built-in analytics: each custom event becomes one JSON line
/// <c>{"time":"2026-12-23T03:00:00.000Z","name":"Complete","parameters":{"LevelName":"7"}}</c> appended to
/// <c>events.jsonl</c> in the data directory. Events are queued in memory; <see cref="Flush"/> writes them
/// through to the disk. Thread safe.
/// </summary>
public sealed class EngineAnalytics : IDisposable
{
    public const string FileName = "events.jsonl";

    /// <summary>Queued events beyond this many are written without waiting for a flush.</summary>
    const int AutoFlushCount = 64;

    static readonly JsonSerializerOptions ValueOptions = new() { IncludeFields = true };
    readonly object _gate = new();
    readonly List<string> _queued = [];
    readonly Func<DateTime> _utcNow;
    bool _warned;

    /// <param name="dataDirectory">Folder of <see cref="FileName"/>, created when missing.</param>
    /// <param name="utcNow">The clock that stamps events; the system's UTC time when null.</param>
    public EngineAnalytics(string dataDirectory, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>Events waiting for the next flush.</summary>
    public int QueuedCount
    {
        get { lock (_gate) return _queued.Count; }
    }

    /// <summary>Queues a named event with optional parameters (numbers, strings, booleans, or anything JSON-serialisable).</summary>
    public AnalyticsResult SendCustomEvent(string name, IEnumerable<KeyValuePair<string, object>>? parameters = null)
    {
        if (string.IsNullOrWhiteSpace(name)) return AnalyticsResult.InvalidName;
        string line;
        try
        {
            line = Format(name, parameters);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Analytics: event \"{0}\" dropped: a parameter cannot be written ({1})", name, e.Message);
            return AnalyticsResult.InvalidData;
        }
        bool full;
        lock (_gate)
        {
            _queued.Add(line);
            full = _queued.Count >= AutoFlushCount;
        }
        return full ? Flush() : AnalyticsResult.Ok;
    }

    /// <summary>Appends every queued event to the file and flushes it to the disk.</summary>
    public AnalyticsResult Flush()
    {
        lock (_gate)
        {
            if (_queued.Count == 0) return AnalyticsResult.Ok;
            var text = new StringBuilder();
            foreach (var line in _queued) text.Append(line).Append('\n');
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                var end = stream.Seek(0, SeekOrigin.End);
                // a tail cut by a crash (a half line, NUL bytes) would swallow the first event appended to it
                if (end > 0 && !EndsWithNewLine(stream)) text.Insert(0, '\n');
                try
                {
                    stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
                    stream.Flush(flushToDisk: true);
                }
                catch (IOException)
                {
                    // no half line may stay behind to be followed by the retry
                    stream.SetLength(end);
                    throw;
                }
                _queued.Clear();
                _warned = false;
                return AnalyticsResult.Ok;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_warned) Log.Warning("Analytics: cannot write {0} ({1}); {2} events kept for the next flush", FilePath, e.Message, _queued.Count);
                _warned = true;
                return AnalyticsResult.WriteFailed;
            }
        }
    }

    static bool EndsWithNewLine(FileStream stream)
    {
        stream.Seek(-1, SeekOrigin.End);
        var last = stream.ReadByte();
        stream.Seek(0, SeekOrigin.End);
        return last == '\n';
    }

    string Format(string name, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (key, value) in parameters)
                {
                    w.WritePropertyName(key);
                    JsonSerializer.Serialize(w, (object?)value, value?.GetType() ?? typeof(object), ValueOptions);
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Flushes what is queued.</summary>
    public void Dispose() => Flush();
}
