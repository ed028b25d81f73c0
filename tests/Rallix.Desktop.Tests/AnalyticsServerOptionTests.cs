/*
 * Checks where the game takes its analytics server address from. The command line comes first,
 * then the player's settings, and with neither Resolve returns null. A bad address is treated
 * differently by source: the option parser refuses it, while a bad setting is logged and ignored
 * so that the game still starts.
 */
using Engine.Diagnostics;
using Engine.Services;
using Rallix.Desktop;

namespace Rallix.Desktop.Tests;

public class AnalyticsServerOptionTests
{
    [Fact]
    public void The_command_line_wins_over_the_settings_and_neither_means_none()
    {
        var withOption = OptionParser.Parse(["--headless", "--races", "2", "--analytics", "127.0.0.1:2500"], out var error);
        Assert.Null(error);
        var settings = new PlayerSettings { AnalyticsServer = "10.0.0.9:2417" };
        // Both sources name a server here, and port 2500 can only have come from the command line.
        Assert.Equal(2500, AnalyticsServerOption.Resolve(withOption!, settings)!.Port);
        Assert.Equal("10.0.0.9", AnalyticsServerOption.Resolve(new DesktopOptions(), settings)!.Address.ToString());
        Assert.Null(AnalyticsServerOption.Resolve(new DesktopOptions(), new PlayerSettings()));
    }

    [Fact]
    public void A_bad_address_is_a_usage_error_on_the_command_line_and_a_warning_in_the_settings()
    {
        // 99999 is beyond the highest port, 65535, so parsing itself fails and Resolve is never
        // reached.
        Assert.Null(OptionParser.Parse(["--analytics", "127.0.0.1:99999"], out var error));
        Assert.StartsWith("--analytics:", error);
        Assert.Null(OptionParser.Parse(["--analytics"], out error));
        Assert.Equal("--analytics needs a value", error);

        Log.WriteToStandardError = false;
        // The capture has to be in place before Resolve runs, since the warning is the only sign
        // of the ignored setting.
        using var log = Log.Capture();
        Assert.Null(AnalyticsServerOption.Resolve(new DesktopOptions(), new PlayerSettings { AnalyticsServer = "nowhere:abc" }));
        Assert.Single(log.Messages(LogLevel.Warning), w => w.StartsWith("AnalyticsServer in settings.json is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void The_setting_survives_a_save_and_load()
    {
        var folder = Directory.CreateTempSubdirectory("rallix-settings-").FullName;
        try
        {
            // Loading from an empty folder must give usable settings; the second load reads the
            // file anew, so the value has to have been on disk.
            var settings = PlayerSettings.LoadFrom(folder);
            settings.AnalyticsServer = "127.0.0.1:2417";
            Assert.True(settings.Save());
            Assert.Equal("127.0.0.1:2417", PlayerSettings.LoadFrom(folder).AnalyticsServer);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
