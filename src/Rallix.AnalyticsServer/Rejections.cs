using Engine.Diagnostics;

namespace Rallix.AnalyticsServer;

/// <summary>Counts refused messages by kind and logs one line per kind with its count, at most every interval.</summary>
public sealed class Rejections
{
    readonly Dictionary<string, long> _counts = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _logged = new(StringComparer.Ordinal);
    readonly long _intervalMs;
    long _lastLog = long.MinValue / 2;

    public Rejections(long intervalMs = 10000) => _intervalMs = intervalMs;

    public long Total { get; private set; }

    public IReadOnlyDictionary<string, long> Counts => _counts;

    public void Note(string kind, long nowMs)
    {
        _counts[kind] = _counts.GetValueOrDefault(kind) + 1;
        Total++;
        Flush(nowMs, force: false);
    }

    /// <summary>Logs the kinds whose count changed since the last line; at once when <paramref name="force"/>.</summary>
    public void Flush(long nowMs, bool force)
    {
        if (!force && nowMs - _lastLog < _intervalMs) return;
        _lastLog = nowMs;
        foreach (var (kind, count) in _counts)
        {
            if (_logged.GetValueOrDefault(kind) == count) continue;
            _logged[kind] = count;
            Log.Warning("Rejected {0} message(s): {1}", count, kind);
        }
    }
}
