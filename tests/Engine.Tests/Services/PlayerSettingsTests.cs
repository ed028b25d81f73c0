/*
 * Checks how player settings are written to and read from `settings.json`, above all what survives
 * when the file is missing, damaged, oversized or partly wrong. Each test works in its own
 * temporary directory and captures the log, because the number of warnings is part of the expected
 * behaviour. The usual path is to write a file by hand, call `PlayerSettings.LoadFrom`, then
 * compare the values, the warnings and any `settings.json.corrupt-*` copy. Loading is expected to
 * return usable settings in every one of these cases.
 */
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
        // The directory is still empty, so these are the defaults. The missing file must not be
        // reported either: the log is checked to be empty at the end.
        var fresh = PlayerSettings.LoadFrom(dir.Path);
        Assert.Equal((1f, 1f, false, true, false, (QualityLevel?)null),
            (fresh.MusicVolume, fresh.EffectsVolume, fresh.Mute, fresh.Vibration, fresh.FullScreen, fresh.Quality));
        // a quality never picked is not written, so the machine's default keeps deciding at later starts
        Assert.True(fresh.Save());
        Assert.DoesNotContain("Quality", File.ReadAllText(dir.File("settings.json")));
        Assert.Null(PlayerSettings.LoadFrom(dir.Path).Quality);

        fresh.MusicVolume = 0.25f;
        fresh.Mute = true;
        fresh.Vibration = false;
        fresh.FullScreen = true;
        fresh.Quality = QualityLevel.Low;
        Assert.True(fresh.Save());
        var again = PlayerSettings.LoadFrom(dir.Path);

        Assert.Equal((0.25f, true, false, true, QualityLevel.Low), (again.MusicVolume, again.Mute, again.Vibration, again.FullScreen, again.Quality));
        // Pins the text form as well: the enum is stored by name rather than number, with a space
        // after the colon. Changing the serializer's formatting makes this fail even if loading
        // still works.
        Assert.Contains("\"Quality\": \"Low\"", File.ReadAllText(dir.File("settings.json")));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The rows cover text that is not complete JSON, values of the wrong type, an unknown enum
    /// name, and valid JSON that is not an object. In the truncated row the volume 0.5 comes before
    /// the break, yet 1 is expected: nothing is taken from a file that cannot be parsed to its end.
    /// An explicit null quality counts as damage too, since an unpicked quality is left out when
    /// saving.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"MusicVolume\": 0.5,")]
    [InlineData("{\"Mute\": \"yes\"}")]
    [InlineData("{\"Quality\": \"Ultra\"}")]
    [InlineData("{\"Quality\": null}")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_gives_the_defaults_with_one_warning_and_is_kept_aside(string content)
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), content);

        var settings = PlayerSettings.LoadFrom(dir.Path);

        Assert.Equal(1f, settings.MusicVolume);
        Assert.Null(settings.Quality);
        Assert.Single(log.Messages(LogLevel.Warning));
        // The suffix after `corrupt-` varies, so the copy is found by pattern. `Assert.Single`
        // also proves that just one copy was made, and the text must match what was there before.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// A width of 0 in a row means that no size is expected, so `WindowSize` must be null. Both
    /// sides are judged together: with a height of -5 the good width of 720 is dropped as well.
    /// </summary>
    [Theory]
    [InlineData("\"WindowWidth\": 720, \"WindowHeight\": 1280", 720, 1280, false)]
    [InlineData("\"Mute\": true", 0, 0, false)]                                  // never saved: the default size
    [InlineData("\"WindowWidth\": 720, \"WindowHeight\": -5", 0, 0, true)]
    [InlineData("\"WindowWidth\": 90000, \"WindowHeight\": 1280", 0, 0, true)]
    public void A_saved_window_size_is_kept_when_it_is_plausible(string fields, int width, int height, bool warned)
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), "{" + fields + "}");

        var settings = PlayerSettings.LoadFrom(dir.Path);

        Assert.Equal(width == 0 ? null : (width, height), settings.WindowSize);
        // Counts only warnings that mention the window size, so the wording of that message is
        // part of the test.
        Assert.Equal(warned, log.Messages(LogLevel.Warning).Any(m => m.Contains("window size")));
    }

    [Fact]
    public void A_volume_out_of_range_falls_back_to_full_and_the_rest_is_kept()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), "{\"MusicVolume\": 7, \"EffectsVolume\": 0.5, \"Mute\": true}");

        var settings = PlayerSettings.LoadFrom(dir.Path);

        // Only the bad field is replaced: 7 becomes 1, while 0.5 and the mute flag come through.
        // The single warning must name the field.
        Assert.Equal((1f, 0.5f, true), (settings.MusicVolume, settings.EffectsVolume, settings.Mute));
        Assert.Contains("MusicVolume", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_wrong_typed_field_keeps_the_fields_that_read_well()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        const string text = "{\"MusicVolume\": 0.3, \"Mute\": \"yes\", \"Quality\": \"Low\", \"FullScreen\": true}";
        File.WriteAllText(dir.File("settings.json"), text);

        var settings = PlayerSettings.LoadFrom(dir.Path);

        // `Mute` returns to its default, false, and the fields before and after it are kept. This
        // differs from broken JSON syntax, where all fields fall back.
        Assert.Equal((0.3f, false, QualityLevel.Low, true), (settings.MusicVolume, settings.Mute, settings.Quality, settings.FullScreen));
        Assert.Contains("Mute", Assert.Single(log.Messages(LogLevel.Warning)));
        // The file is kept aside even though most of it was usable, so the rejected text is not
        // lost at the next save.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"))));
    }

    [Fact]
    public void A_file_beyond_the_size_limit_is_moved_aside_unread()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        using var dir = new TempDirectory();
        // sparse: a gigabyte on paper, nothing on the disk
        using (var f = File.Create(dir.File("settings.json"))) f.SetLength(1L << 30);

        // The stream is closed by its `using` before this call, so loading can open and move the
        // file.
        var settings = PlayerSettings.LoadFrom(dir.Path);

        Assert.Equal(1f, settings.MusicVolume);
        // The word tells the size check apart from the ordinary damage warning, which a file full
        // of zero bytes could also cause.
        Assert.Contains("beyond", Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
        // With the big file out of the way, saving under the usual name must work again.
        Assert.True(settings.Save());
    }
}
