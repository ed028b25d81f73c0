using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Times the phases of start-up, from the process's start to the first frame on screen, and logs them as one line
/// ("Start-up: runtime 180 ms, window 95 ms, ..., first frame at 560 ms") when the first frame has been shown.
/// Marks after that are ignored, so a second scene or window in the same process costs nothing.
/// </summary>
public static class StartupTrace
{
    static readonly object Gate = new();
    static readonly StringBuilder Line = new();
    static readonly DateTime ProcessStart = ReadProcessStart();
    static double _last;
    static bool _done;

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => (DateTime.Now - ProcessStart).TotalMilliseconds;

    /// <summary>Ends the phase <paramref name="phase"/> now; its length is the time since the previous mark (or the process's start).</summary>
    public static void Mark(string phase)
    {
        lock (Gate)
        {
            if (_done) return;
            var now = Now;
            Line.Append(CultureInfo.InvariantCulture, $"{phase} {now - _last:0} ms, ");
            _last = now;
        }
    }

    /// <summary>Ends the trace with the first frame on screen and logs it; returns the time of that frame since the process started, ms (0 when already ended).</summary>
    public static double FirstFrameShown()
    {
        string line;
        double now;
        lock (Gate)
        {
            if (_done) return 0;
            _done = true;
            now = Now;
            line = Line.Append(CultureInfo.InvariantCulture, $"first frame {now - _last:0} ms; on screen at {now:0} ms").ToString();
        }
        Log.Info("Start-up: {0}", line);
        return now;
    }

    static DateTime ReadProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // no process table to read: time from the first use instead
            return DateTime.Now;
        }
    }
}
