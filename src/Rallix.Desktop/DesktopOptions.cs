namespace Rallix.Desktop;

/// <summary>The command line, parsed. Absent values are null; see <see cref="OptionParser.Usage"/>.</summary>
public sealed record DesktopOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>True for --fullscreen, false for --windowed, null when neither was given (the player's setting decides).</summary>
    public bool? Fullscreen { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public bool Development { get; init; }
    public bool Headless { get; init; }
    /// <summary>An invisible window (CI runs that still render).</summary>
    public bool Hidden { get; init; }
    public int? Races { get; init; }
    public string? Demo { get; init; }
    public int? Race { get; init; }
    public string? Bike { get; init; }
    public bool Autopilot { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>The folder the screen gallery writes its pictures into.</summary>
    public string? Screens { get; init; }
    public int? Frames { get; init; }
    /// <summary>The culture named by --lang (its language replaces the system language for the run); null for the system's.</summary>
    public string? Language { get; init; }
    /// <summary>The analytics server named by --analytics; null leaves it to the settings (none by default).</summary>
    public VuziRoru.Analytics.KindraAnalyticsSettings? Analytics { get; init; }
}
