/*
 * Reads the arguments from left to right into an immutable options record and stops at the first
 * problem. Parse hands back what ParseCore finds: either options with a null error, or null with a
 * message. In the loop, a switch handles each option, and those that need a value fetch it through
 * the local function Value, which also moves the loop past it. Rules between options are checked
 * only after the loop, so their order on the command line does not matter.
 */
using System.Globalization;

namespace Rallix.Desktop;

/// <summary>Turns the command line into <see cref="DesktopOptions"/>, or a message for the user naming what is wrong.</summary>
public static class OptionParser
{
    /// <summary>
    /// Plain text that the parser does not read, so a new option has to be added both here and in
    /// the switch. The defaults named here are not filled in by the parser either: an absent value
    /// stays null and whoever uses the options decides.
    /// </summary>
    public const string Usage = """
        usage: Rallix [options]
          --help              show this text and exit
          --version           show the version and exit
          --fullscreen        start in borderless full screen
          --windowed          start in a window
          --size WxH          window size in pixels (default 540x960)
          --data-dir DIR      keep saves, settings and logs in DIR
          --seed N            seed for everything random (default 0)
          --dev               development build: debug buttons and camera keys
          --headless          no window and no sound; simulated time
          --races N           with --headless: an autopilot plays N races and prints each result
          --demo NAME         show a demo scene instead of the game
          --race N            start straight into level N
          --bike ID           ride the bike ID
          --autopilot         let the autopilot ride
          --screens DIR       save a picture of every screen state into DIR, then quit
          --screenshot PATH   save a PNG of the screen after --frames frames (default 60) or on F12, then quit
          --frames N          stop after N frames
          --hidden            render in an invisible window (automated runs)
          --lang CODE         show the game in language CODE (en, de, ...) instead of the system's
          --analytics HOST:PORT  send analytics to the makers' analytics server (also "AnalyticsServer" in settings.json)
        """;

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var (options, problem) = ParseCore(args);
        error = problem;
        return options;
    }

    static (DesktopOptions?, string?) ParseCore(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        string? error = null;
        string? inline;
        // Holds the value options seen so far, to refuse a second one. Plain switches are not
        // recorded, so repeating --dev is harmless.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            inline = null;
            var eq = arg.IndexOf('=');
            // Splits "--seed=5" into "--seed" and "5" at the first equals sign, so a value may
            // contain further ones. Requiring a position above 2 leaves "--=5" whole, and it is
            // then reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            switch (arg)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--fullscreen" or "--windowed":
                    var full = arg == "--fullscreen";
                    // Fullscreen is null until one of the two is given, and null equals neither
                    // true nor false. Only the opposite switch trips this; the same one twice
                    // passes.
                    if (o.Fullscreen == !full) { error = "--fullscreen and --windowed exclude each other"; return (null, error); }
                    o = o with { Fullscreen = full };
                    break;
                case "--dev": o = o with { Development = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--hidden": o = o with { Hidden = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--size":
                    if (!Value(ref i, out var size)) return (null, error);
                    if (!TryParseSize(size, out var w, out var h)) { error = $"--size expects WxH with each side 160..16384, got '{size}'"; return (null, error); }
                    o = o with { Size = (w, h) };
                    break;
                case "--data-dir":
                    if (!Value(ref i, out var dir)) return (null, error);
                    o = o with { DataDirectory = dir };
                    break;
                case "--seed":
                    if (!Value(ref i, out var seedText)) return (null, error);
                    // A leading sign is allowed, so "--seed -5" works. Text that is no number or
                    // does not fit an int is refused.
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = $"--seed expects a whole number, got '{seedText}'"; return (null, error); }
                    o = o with { Seed = seed };
                    break;
                case "--races" or "--race" or "--frames":
                    if (!Value(ref i, out var countText)) return (null, error);
                    // NumberStyles.None admits digits only, so a sign or a space is refused before
                    // the check that rules out 0.
                    if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) { error = $"{arg} expects a number of at least 1, got '{countText}'"; return (null, error); }
                    o = arg switch { "--races" => o with { Races = n }, "--race" => o with { Race = n }, _ => o with { Frames = n } };
                    break;
                case "--demo":
                    if (!Value(ref i, out var demo)) return (null, error);
                    o = o with { Demo = demo };
                    break;
                case "--bike":
                    if (!Value(ref i, out var bike)) return (null, error);
                    o = o with { Bike = bike };
                    break;
                case "--screenshot":
                    if (!Value(ref i, out var path)) return (null, error);
                    o = o with { ScreenshotPath = path };
                    break;
                case "--screens":
                    if (!Value(ref i, out var screens)) return (null, error);
                    o = o with { Screens = screens };
                    break;
                case "--lang":
                    if (!Value(ref i, out var lang)) return (null, error);
                    if (!TryParseLanguage(lang, out var culture)) { error = $"--lang expects a language code such as en or de, got '{lang}'"; return (null, error); }
                    o = o with { Language = culture };
                    break;
                case "--analytics":
                    if (!Value(ref i, out var server)) return (null, error);
                    if (!VuziRoru.Analytics.KindraAnalyticsSettings.TryParse(server, out var analytics, out var why)) { error = $"--analytics: {why}"; return (null, error); }
                    o = o with { Analytics = analytics };
                    break;
                default:
                    // Reports the argument as it was typed, including any "=value" part that was
                    // cut off above.
                    error = arg.StartsWith('-') ? $"unknown option '{args[i]}'" : $"unexpected argument '{args[i]}'";
                    return (null, error);
            }
            // Switches have already been applied by now, but the changed record is dropped with
            // the error: "--dev=1" fails instead of counting as --dev.
            if (inline != null && arg is "--help" or "-h" or "--version" or "--fullscreen" or "--windowed" or "--dev" or "--headless" or "--hidden" or "--autopilot")
            {
                error = $"{arg} takes no value";
                return (null, error);
            }
        }
        // From here on the checks need the complete set, so "--races 3 --headless" is as good as
        // the other way round.
        if (o.Races != null && !o.Headless) { error = "--races needs --headless"; return (null, error); }
        if (o.Screens != null && o.Headless) { error = "--screens needs a window: it cannot be used with --headless"; return (null, error); }
        if (o.Bike != null && o.Race == null) { error = "--bike needs --race"; return (null, error); }
        return (o, null);

        // Gets the value of the option at index, from after the equals sign or from the next
        // argument. In the second case index moves on, so the loop does not read the value as an
        // option. On false, error is set and the caller only has to return it.
        bool Value(ref int index, out string value)
        {
            // Takes the bare name, so "--size=540x960" and a later "--size 540x960" count as the
            // same option given twice.
            var option = inline != null ? args[index][..args[index].IndexOf('=')] : args[index];
            if (!given.Add(option))
            {
                value = "";
                error = $"{option} is given twice";
                return false;
            }
            // An argument starting with two dashes is taken for the next option and not for a
            // value. One dash is let through, which negative seeds need. A value that does begin
            // with two dashes can be given with the equals sign.
            if (inline != null) value = inline;
            else if (index + 1 < args.Count && !args[index + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++index];
            else value = "";
            if (value.Length > 0) return true;
            error = $"{option} needs a value";
            return false;
        }
    }

    static bool TryParseLanguage(string code, out string cultureName)
    {
        cultureName = "";
        try
        {
            // With predefinedOnly, a well-formed but made-up code throws instead of yielding an
            // invented culture, and the catch turns that into false.
            var culture = CultureInfo.GetCultureInfo(code, predefinedOnly: true);
            if (string.IsNullOrEmpty(culture.Name)) return false;
            // Returns the culture's own spelling rather than the typed one, so "EN-us" becomes
            // "en-US".
            cultureName = culture.Name;
            return true;
        }
        catch (CultureNotFoundException)
        {
            return false;
        }
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // "540x960" gives 540 and 960, while "540" or "1x2x3" fails on the number of parts. Signs,
        // spaces and numbers too large for an int fail in TryParse. After a failure the out values
        // may be partly filled, so they count only when the result is true.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }
}
