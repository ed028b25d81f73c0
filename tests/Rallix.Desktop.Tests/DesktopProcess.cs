/*
 * Starts the built desktop program through dotnet, collects both output streams while it runs, and
 * returns them with the exit code. A run that exceeds its time is killed and reported as a
 * TimeoutException carrying the output so far.
 */
using System.Diagnostics;
using System.Text;

namespace Rallix.Desktop.Tests;

/// <summary>Runs the desktop program (built next to the tests) as a child process with a time-out.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// A null display removes DISPLAY from the child, so the result does not depend on the desktop
    /// the tests run in. The extra environment is applied last and wins over it.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 90, Action? whileRunning = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Rallix.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        // Null data marks the end of the stream. The lock is needed because the handlers run on
        // other threads.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Runs on the calling thread once the program has started; the time-out begins only after
        // it returns.
        whileRunning?.Invoke();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is killed, so no process started by the program outlives the test.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The program did not finish within {timeoutSeconds} s. Output: {output} Errors: {error}");
        }
        // Waits for the last output lines as well, which the wait with a time-out does not
        // promise, so the builders are complete when read.
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), error.ToString());
    }
}
