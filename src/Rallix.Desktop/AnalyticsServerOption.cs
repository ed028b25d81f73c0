using Engine.Diagnostics;
using Engine.Services;
using VuziRoru.Analytics;

namespace Rallix.Desktop;

/// <summary>Where the game's analytics go: --analytics first, else "AnalyticsServer" in settings.json, else nowhere.</summary>
public static class AnalyticsServerOption
{
    /// <summary>The server for <c>RallixRootOptions.AnalyticsServer</c>; null sends nothing. A bad setting is reported and ignored.</summary>
    public static KindraAnalyticsSettings? Resolve(DesktopOptions options, PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        if (options.Analytics != null) return options.Analytics;
        if (string.IsNullOrWhiteSpace(settings.AnalyticsServer)) return null;
        if (KindraAnalyticsSettings.TryParse(settings.AnalyticsServer, out var server, out var error)) return server;
        Log.Warning("AnalyticsServer in {0} is ignored: {1}", settings.FilePath ?? PlayerSettings.DefaultFileName, error);
        return null;
    }
}
