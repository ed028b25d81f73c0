using System.Globalization;

namespace Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>One formatted log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);

/// <summary>
/// The engine log: info, warning, error and exception lines with positional placeholders ({0}, {1}).
/// Lines go to every sink (stderr and the player log by default) and to any capture opened on the
/// current async flow, so parallel tests each see only their own lines.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<Action<LogEntry>> Sinks = [];
    static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    static bool _stderr = true;

    /// <summary>Whether lines are echoed to stderr (on by default; tests turn it off to stay quiet).</summary>
    public static bool WriteToStandardError { get => _stderr; set => _stderr = value; }

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), null);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), null);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), null);
    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message, exception);

    /// <summary>Adds a sink that receives every line from every thread; returns a handle that removes it.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Removal(() => { lock (Gate) Sinks.Remove(sink); });
    }

    /// <summary>Captures the lines logged on this async flow (and flows started from it) until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (CurrentCapture.Value == capture) CurrentCapture.Value = capture.Outer;
    }

    static string Format(string format, object?[] args)
    {
        if (args.Length == 0) return format;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(", ", args); }
    }

    static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(level, message, exception);
        for (var c = CurrentCapture.Value; c != null; c = c.Outer) c.Add(entry);
        if (_stderr)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Exception => "[exception] ", _ => "" };
            Console.Error.WriteLine(prefix + message);
        }
        Action<LogEntry>[] sinks;
        lock (Gate) sinks = [.. Sinks];
        foreach (var sink in sinks) sink(entry);
    }

    sealed class Removal(Action remove) : IDisposable
    {
        Action? _remove = remove;
        public void Dispose() { _remove?.Invoke(); _remove = null; }
    }
}

/// <summary>Lines captured by <see cref="Log.Capture"/>; thread safe.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> _entries = [];
    internal LogCapture? Outer { get; }
    internal LogCapture(LogCapture? outer) => Outer = outer;

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return [.. _entries]; } }
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    internal void Add(LogEntry e) { lock (_entries) _entries.Add(e); }
    public void Dispose() => Log.EndCapture(this);
}
