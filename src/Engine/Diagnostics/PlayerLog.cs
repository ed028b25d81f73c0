using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// Copies every log line to <c>player.log</c> in the data directory. Opening rotates the previous runs
/// (<c>player.log</c> → <c>player.log.1</c> → <c>player.log.2</c>), so the last three runs are kept.
/// Lines are flushed as they are written, so a crash keeps everything up to it.
/// </summary>
public sealed class PlayerLog : IDisposable
{
    public const string FileName = "player.log";
    /// <summary>How many runs are kept, this one included.</summary>
    public const int KeptRuns = 3;

    readonly object _gate = new();
    readonly TextWriter _standardError;
    StreamWriter? _writer;
    IDisposable? _sink;

    PlayerLog(string path, StreamWriter? writer, TextWriter? standardError = null)
    {
        FilePath = path;
        _writer = writer;
        _standardError = standardError ?? Console.Error;
        if (writer != null) _sink = Log.AddSink(Write);
    }

    /// <summary>A log writing to <paramref name="stream"/>, telling <paramref name="standardError"/> when the file stops taking lines.</summary>
    internal static PlayerLog OpenOn(string path, Stream stream, TextWriter standardError) =>
        new(path, new StreamWriter(stream) { AutoFlush = true }, standardError);

    public string FilePath { get; }

    /// <summary>Whether lines reach the file (false when it could not be opened; a warning said why).</summary>
    public bool IsWriting => _writer != null;

    /// <summary>
    /// Rotates the old runs and starts this run's file in <paramref name="directory"/>; never throws for a disk fault.
    /// Runs logged in <paramref name="formerDirectory"/> (where logs used to go) are moved over first, so they stay in
    /// the rotation, unless the new folder already has its own.
    /// </summary>
    public static PlayerLog Open(string directory, string? formerDirectory = null)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            if (formerDirectory != null) MoveFormerRuns(Path.Combine(formerDirectory, FileName), path);
            Rotate(path);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var writer = new StreamWriter(stream) { AutoFlush = true };
            return new PlayerLog(path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Log: cannot write {0} ({1}); logging to stderr only", path, e.Message);
            return new PlayerLog(path, null);
        }
    }

    static void MoveFormerRuns(string former, string path)
    {
        if (Path.GetFullPath(former) == Path.GetFullPath(path) || File.Exists(path)) return;
        for (var i = 0; i < KeptRuns; i++)
        {
            var from = i == 0 ? former : $"{former}.{i}";
            var to = i == 0 ? path : $"{path}.{i}";
            if (File.Exists(from) && !File.Exists(to)) File.Move(from, to);
        }
    }

    static void Rotate(string path)
    {
        for (var i = KeptRuns - 1; i >= 1; i--)
        {
            var older = $"{path}.{i}";
            var newer = i == 1 ? path : $"{path}.{i - 1}";
            if (File.Exists(newer)) File.Move(newer, older, overwrite: true);
        }
    }

    void Write(LogEntry entry)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var level = entry.Level switch
        {
            LogLevel.Warning => "warn",
            LogLevel.Error => "error",
            LogLevel.Exception => "exception",
            _ => "info",
        };
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                _writer.WriteLine($"{stamp} [{level}] {entry.Message}");
                if (entry.Exception != null) _writer.WriteLine(entry.Exception.ToString());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // a full disk must not take the game down with it; said once on stderr, which is all that is left
                var broken = _writer;
                _writer = null;
                try
                {
                    broken.Dispose();
                }
                catch (IOException) { }
                try
                {
                    _standardError.WriteLine($"[warn] Log: cannot write {FilePath} ({e.Message}); logging to stderr only");
                }
                catch (IOException) { }
            }
        }
    }

    public void Dispose()
    {
        _sink?.Dispose();
        _sink = null;
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
