/*
 * Checks how the data and log folders are chosen from an override, environment variables, the
 * platform and the home folder. All of these are passed in, so the results do not depend on the
 * machine running the tests.
 */
using Engine.Persistence;

namespace Engine.Tests.Persistence;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// An override is used as it is, with no application folder added. A relative XDG path counts
    /// as unset, and the Windows case ignores XDG altogether.
    /// </summary>
    [Theory]
    [InlineData("/tmp/explicit", "/data/xdg", false, "/tmp/explicit")]
    [InlineData(null, "/data/xdg", false, "/data/xdg/rallix")]
    [InlineData(null, "relative/xdg", false, "/home/rider/.local/share/rallix")]
    [InlineData(null, null, false, "/home/rider/.local/share/rallix")]
    [InlineData(null, "/data/xdg", true, "/appdata/Rallix")]
    public void The_data_directory_follows_the_override_then_the_platform_convention(string? overridePath, string? xdg, bool windows, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = "/appdata" };

        var path = DataDirectory.Locate(overridePath, k => env.GetValueOrDefault(k), windows, "/home/rider");

        // Path separators differ by platform, so both kinds are compared as forward slashes.
        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    [Theory]
    [InlineData("/tmp/explicit", "/state/xdg", false, "/tmp/explicit")]     // beside the data given on the command line
    [InlineData(null, "/state/xdg", false, "/state/xdg/rallix")]
    [InlineData(null, "relative/xdg", false, "/home/rider/.local/state/rallix")]
    [InlineData(null, null, false, "/home/rider/.local/state/rallix")]
    [InlineData(null, "/state/xdg", true, "/appdata/Rallix")]
    public void Logs_go_to_the_state_directory_unless_the_data_folder_is_given(string? overridePath, string? xdg, bool windows, string expected)
    {
        // The data variable is set too, so a log lookup that read the wrong one would return a
        // path under /data/xdg and fail.
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = xdg, ["XDG_DATA_HOME"] = "/data/xdg", ["APPDATA"] = "/appdata" };

        var path = DataDirectory.LocateLogs(overridePath, k => env.GetValueOrDefault(k), windows, "/home/rider");

        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
