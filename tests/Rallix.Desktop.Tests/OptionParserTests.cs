
/*
 * Hands OptionParser.Parse argument arrays directly, with no process or window started. A
 * successful parse returns an options object and leaves the error null; a refused one returns null
 * and puts a message naming the offending argument in the out parameter. The tests cover a full
 * command line, an empty one, values joined by an equals sign, refusals and language codes, and
 * they share no state.
 */
namespace Rallix.Desktop.Tests;

public class OptionParserTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Here -7 starts with a dash and must still be taken as the value of --seed, while the
        // refusal table below expects --data-dir followed by --dev to count as a missing value.
        var o = OptionParser.Parse(["--fullscreen", "--size", "720x1280", "--data-dir", "/tmp/x", "--seed", "-7", "--dev", "--headless",
            "--races", "3", "--demo", "engine", "--race", "4", "--bike", "chopper", "--autopilot", "--screenshot", "s.png", "--frames", "90", "--hidden"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(true, o.Fullscreen);
        Assert.Equal((720, 1280), o.Size);
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Development && o.Headless && o.Autopilot && o.Hidden);
        Assert.Equal(3, o.Races);
        Assert.Equal("engine", o.Demo);
        Assert.Equal(4, o.Race);
        Assert.Equal("chopper", o.Bike);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal(90, o.Frames);
    }

    [Fact]
    public void No_options_leave_everything_unset_and_values_may_follow_an_equals_sign()
    {
        var none = OptionParser.Parse([], out _)!;
        // The two objects are built separately, so this passes only because DesktopOptions
        // compares by value.
        Assert.Equal(new DesktopOptions(), none);
        var eq = OptionParser.Parse(["--seed=12", "--windowed"], out _)!;
        Assert.Equal(12, eq.Seed);
        Assert.Equal(false, eq.Fullscreen);
    }

    /// <summary>
    /// The first string of a row is the expected part of the message; params gathers the rest into
    /// the argument array. An empty value counts as missing in both spellings, and a repeated
    /// option is refused even when one use is joined by an equals sign.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--size expects WxH", "--size", "100x100")]
    [InlineData("--size expects WxH", "--size", "540x")]
    [InlineData("--size needs a value", "--size")]
    [InlineData("--seed expects a whole number", "--seed", "1.5")]
    [InlineData("--frames expects a number of at least 1", "--frames", "0")]
    [InlineData("--race expects a number of at least 1", "--race", "-2")]
    [InlineData("--data-dir needs a value", "--data-dir", "--dev")]
    [InlineData("exclude each other", "--fullscreen", "--windowed")]
    [InlineData("--races needs --headless", "--races", "2")]
    [InlineData("--dev takes no value", "--dev=1")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--bike needs --race", "--bike", "viper")]
    [InlineData("--race is given twice", "--race", "2", "--race", "3")]
    [InlineData("--race is given twice", "--race=2", "--race", "3")]
    public void Bad_options_are_named_in_the_message(string message, params string[] args)
    {
        Assert.Null(OptionParser.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Language holds the culture's own spelling, not the typed text, so EN comes back as en.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("fr-FR", "fr-FR")]
    [InlineData("EN", "en")]
    public void Lang_names_a_known_culture(string code, string expected) =>
        Assert.Equal(expected, OptionParser.Parse(["--lang", code], out _)!.Language);

    [Theory]
    [InlineData("qq-nowhere")]
    [InlineData("english")]
    public void Lang_refuses_what_is_not_a_language_code(string code)
    {
        Assert.Null(OptionParser.Parse(["--lang", code], out var error));
        Assert.Contains("--lang expects a language code", error);
    }
}
