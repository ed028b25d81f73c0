using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.Window;

/// <summary>
/// An X display for window tests: the one in DISPLAY, else a private Xvfb started on a free display number and
/// stopped with the fixture. Without either, window tests are skipped, except under CI (env CI set) where they fail.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    readonly Process? _xvfb;

    public VirtualScreen()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Window tests need an X display: set DISPLAY or install Xvfb (apt-get install xvfb).");
        for (var n = 90 + Environment.ProcessId % 50; n < 300; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb)
            {
                ArgumentList = { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }
            // another server took the number first
            Stop(p);
        }
        throw new InvalidOperationException("Xvfb did not start on any display number.");
    }

    public string Display { get; } = "";

    /// <summary>Why window tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))
            ? null
            : "no X display and no Xvfb (install xvfb, or set DISPLAY)";

    static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb != null) Stop(_xvfb);
    }

    // SIGTERM lets Xvfb remove its lock file and socket; SIGKILL only if it does not go
    static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            _ = Kill(p.Id, 15);
            if (!p.WaitForExit(5000)) p.Kill();
            p.WaitForExit();
        }
        p.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
