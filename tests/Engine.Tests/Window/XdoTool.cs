using System.Diagnostics;

namespace Engine.Tests.Window;

/// <summary>Drives windows on a display through xdotool (real X input events, as a player's).</summary>
internal static class XdoTool
{
    public static bool IsInstalled => (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>What the last call wrote to stderr (for failure messages).</summary>
    public static string LastError { get; private set; } = "";

    public static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        LastError = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? output.Trim() : "";
    }

    /// <summary>Polls <paramref name="condition"/> until it holds (true) or <paramref name="timeout"/> passes (false).</summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (condition()) return true;
            if (clock.Elapsed >= timeout) return false;
            Thread.Sleep(100);
        }
    }

    /// <summary>The id of the first window named <paramref name="name"/>, waiting for it to appear; "" on time-out.</summary>
    public static string WaitForWindow(string display, string name, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var id = Run(display, "search", "--name", name).Split('\n')[0];
            if (id.Length > 0) return id;
            Thread.Sleep(100);
        }
        return "";
    }
}
