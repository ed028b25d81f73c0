/*
 * Picks the per-user data folder: roaming application data on Windows, elsewhere the XDG data home
 * or its usual fallback under the user's profile.
 */
namespace Rallix.Desktop;

/// <summary>Where saves, settings and logs live unless --data-dir says otherwise.</summary>
public static class DataDirectory
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Rallix");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, as otherwise the folder would depend on the working
        // directory.
        var root = string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "rallix");
    }
}
