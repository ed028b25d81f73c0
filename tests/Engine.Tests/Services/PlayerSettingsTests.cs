using Engine.Diagnostics;
using Engine.Services;
using Engine.Tests.Support;

namespace Engine.Tests.Services;

public sealed class PlayerSettingsTests
{
    [Fact]
    public void Settings_round_trip_and_a_missing_file_gives_the_defaults()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        var fresh = PlayerSettings.LoadFrom(dir.Path);
        Assert.Equal((1f, 1f, false, true, false, QualityLevel.High),
            (fresh.MusicVolume, fresh.EffectsVolume, fresh.Mute, fresh.Vibration, fresh.FullScreen, fresh.Quality));

        fresh.MusicVolume = 0.25f;
        fresh.Mute = true;
        fresh.Vibration = false;
        fresh.FullScreen = true;
        fresh.Quality = QualityLevel.Low;
        Assert.True(fresh.Save());
        var again = PlayerSettings.LoadFrom(dir.Path);

        Assert.Equal((0.25f, true, false, true, QualityLevel.Low), (again.MusicVolume, again.Mute, again.Vibration, again.FullScreen, again.Quality));
        Assert.Contains("\"Quality\": \"Low\"", File.ReadAllText(dir.File("settings.json")));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"MusicVolume\": 0.5,")]
    [InlineData("{\"Mute\": \"yes\"}")]
    [InlineData("{\"Quality\": \"Ultra\"}")]
    [InlineData("null")]
    public void A_damaged_file_gives_the_defaults_with_one_warning_and_is_kept_aside(string content)
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), content);

        var settings = PlayerSettings.LoadFrom(dir.Path);

        Assert.Equal(1f, settings.MusicVolume);
        Assert.Equal(QualityLevel.High, settings.Quality);
        Assert.Single(log.Messages(LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_volume_out_of_range_falls_back_to_full_and_the_rest_is_kept()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), "{\"MusicVolume\": 7, \"EffectsVolume\": 0.5, \"Mute\": true}");

        var settings = PlayerSettings.LoadFrom(dir.Path);

        Assert.Equal((1f, 0.5f, true), (settings.MusicVolume, settings.EffectsVolume, settings.Mute));
        Assert.Contains("MusicVolume", Assert.Single(log.Messages(LogLevel.Warning)));
    }
}
