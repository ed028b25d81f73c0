using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Services;

/// <summary>Facts about the running application and the machine it runs on.</summary>
public sealed class ApplicationInfo
{
    /// <param name="identifier">The application's reverse-domain identifier.</param>
    /// <param name="version">Its version text.</param>
    /// <param name="developmentFlag">Set by <c>--dev</c>; a Debug build is a development build regardless.</param>
    /// <param name="culture">The user's culture; the current UI culture (or the locale variables) when null.</param>
    public ApplicationInfo(string identifier, string version, bool developmentFlag = false, CultureInfo? culture = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        ArgumentException.ThrowIfNullOrEmpty(version);
        Identifier = identifier;
        Version = version;
        IsDevelopmentBuild = developmentFlag || IsDebugBuild;
        (SystemLanguage, RegionCode) = DetectLanguage(culture ?? CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable);
    }

    /// <summary>Facts with the version taken from the entry assembly's informational version (else its version, else "0.0.0").</summary>
    /// <param name="identifier">The application's reverse-domain identifier.</param>
    /// <param name="developmentFlag">Set by <c>--dev</c>.</param>
    /// <param name="culture">The user's culture (for example from <c>--lang</c>); the system's when null.</param>
    public static ApplicationInfo FromEntryAssembly(string identifier, bool developmentFlag = false, CultureInfo? culture = null)
    {
        var assembly = Assembly.GetEntryAssembly();
        var version = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString(3)
            ?? "0.0.0";
        // drop the source-revision suffix the SDK appends ("1.2.0+abc123")
        var plus = version.IndexOf('+');
        if (plus > 0) version = version[..plus];
        return new ApplicationInfo(identifier, version, developmentFlag, culture);
    }

    public string Identifier { get; }
    public string Version { get; }

    /// <summary>"Linux", "Windows", "macOS", "FreeBSD" or "Unknown".</summary>
    public string Platform { get; } = PlatformName();

    /// <summary>The operating system as the runtime describes it, e.g. "Debian GNU/Linux 13 (trixie)".</summary>
    public string OperatingSystem { get; } = RuntimeInformation.OSDescription;

    /// <summary>The system language's English name, e.g. "English", "German"; "Unknown" when it cannot be told.</summary>
    public string SystemLanguage { get; }

    /// <summary>The two-letter region code in upper case, e.g. "US"; "ZZ" when unknown.</summary>
    public string RegionCode { get; }

    /// <summary>True with <c>--dev</c> or in a Debug build: debug buttons and camera keys are offered.</summary>
    public bool IsDevelopmentBuild { get; }

    public static bool IsDebugBuild
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }

    static string PlatformName()
    {
        if (System.OperatingSystem.IsLinux()) return "Linux";
        if (System.OperatingSystem.IsWindows()) return "Windows";
        if (System.OperatingSystem.IsMacOS()) return "macOS";
        if (System.OperatingSystem.IsFreeBSD()) return "FreeBSD";
        return "Unknown";
    }

    /// <summary>Language name and region of <paramref name="culture"/>, falling back to the POSIX locale variables when it is the invariant culture.</summary>
    internal static (string Language, string Region) DetectLanguage(CultureInfo culture, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(culture.Name)) return (LanguageName(culture), RegionOf(culture.Name));
        var locale = environment("LC_ALL") is { Length: > 0 } all ? all
            : environment("LC_MESSAGES") is { Length: > 0 } messages ? messages
            : environment("LANG") ?? "";
        // "de_DE.UTF-8@euro" → "de", "DE"
        var core = locale.Split('.', '@')[0];
        if (core is "" or "C" or "POSIX") return ("English", "ZZ");
        var parts = core.Split('_', '-');
        var region = parts.Length > 1 && parts[1].Length == 2 ? parts[1].ToUpperInvariant() : "ZZ";
        try
        {
            return (LanguageName(CultureInfo.GetCultureInfo(parts[0])), region);
        }
        catch (CultureNotFoundException)
        {
            return ("Unknown", region);
        }
    }

    static string LanguageName(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.IsNeutralCulture && !string.IsNullOrEmpty(neutral.Parent.Name)) neutral = neutral.Parent;
        var name = neutral.EnglishName;
        // "Invariant Language (...)" or a code echoed back means the runtime has no data for it
        return string.IsNullOrEmpty(neutral.Name) || name.StartsWith("Unknown", StringComparison.Ordinal) || name.Equals(neutral.Name, StringComparison.OrdinalIgnoreCase)
            ? "Unknown"
            : name;
    }

    static string RegionOf(string cultureName)
    {
        try
        {
            var region = new RegionInfo(cultureName).TwoLetterISORegionName;
            return region.Length == 2 ? region.ToUpperInvariant() : "ZZ";
        }
        catch (ArgumentException)
        {
            return "ZZ";
        }
    }
}
