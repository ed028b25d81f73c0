namespace Engine.Persistence;

/// <summary>
/// Where the player's files live: an explicit folder (<c>--data-dir</c>) when given, else
/// <c>%APPDATA%\Rallix</c> on Windows, else <c>$XDG_DATA_HOME/rallix</c> when that is an absolute path,
/// else <c>~/.local/share/rallix</c>.
/// </summary>
public static class DataDirectory
{
    /// <summary>The folder for this run, created when missing.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string Resolve(string? overridePath = null)
    {
        var path = Locate(overridePath, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// The folder for this run's logs, created when missing: beside the data with an explicit data folder and on
    /// Windows, else <c>$XDG_STATE_HOME/rallix</c> when that is an absolute path, else <c>~/.local/state/rallix</c>.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string ResolveLogs(string? overridePath = null)
    {
        var path = LocateLogs(overridePath, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The logs folder the rules of <see cref="ResolveLogs"/> give, without touching the disk.</summary>
    public static string LocateLogs(string? overridePath, Func<string, string?> environment, bool windows, string home)
    {
        if (!string.IsNullOrWhiteSpace(overridePath) || windows) return Locate(overridePath, environment, windows, home);
        var xdg = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rallix");
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) return Path.Combine(AppContext.BaseDirectory, "data");
        return Path.Combine(home, ".local", "state", "rallix");
    }

    /// <summary>The folder the rules above give, without touching the disk.</summary>
    public static string Locate(string? overridePath, Func<string, string?> environment, bool windows, string home)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        if (windows)
        {
            var appData = environment("APPDATA");
            if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, "Rallix");
            return Path.Combine(home, "AppData", "Roaming", "Rallix");
        }
        // the base-directory convention ignores relative values
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rallix");
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) return Path.Combine(AppContext.BaseDirectory, "data");
        return Path.Combine(home, ".local", "share", "rallix");
    }
}
