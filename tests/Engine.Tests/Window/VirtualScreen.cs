using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.Window;

/// <summary>
/// An X display for window tests: the one in DISPLAY, else one private Xvfb per test process (shared by every
/// fixture, stopped when the last one is disposed). Xvfb picks its own free display number. Without either,
/// window tests are skipped, except under CI (env CI set) where they fail.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    static readonly Lock Gate = new();
    static Process? _server;
    static string _serverDisplay = "";
    static int _users;
    readonly bool _shared;

    public VirtualScreen()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        lock (Gate)
        {
            if (_users == 0) (_server, _serverDisplay) = Start();
            _users++;
            _shared = true;
            Display = _serverDisplay;
        }
    }

    public string Display { get; }

    /// <summary>Why window tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))
            ? null
            : "no X display and no Xvfb (install xvfb, or set DISPLAY)";

    static (Process, string) Start()
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Window tests need an X display: set DISPLAY or install Xvfb (apt-get install xvfb).");
        // -displayfd: Xvfb takes a free display number itself and writes it to our pipe once it accepts clients
        var p = Process.Start(new ProcessStartInfo(xvfb)
        {
            // -noreset: by default the server resets whenever its last client leaves and drops the clients connecting meanwhile
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" },
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(p);
            throw new InvalidOperationException("Xvfb did not report a display within 15 s.");
        }
        return (p, ":" + line.Result.Trim());
    }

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
        if (!_shared) return;
        lock (Gate)
        {
            if (--_users > 0 || _server == null) return;
            Stop(_server);
            _server = null;
        }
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
