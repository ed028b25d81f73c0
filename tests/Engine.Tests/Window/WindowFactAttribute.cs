namespace Engine.Tests.Window;

/// <summary>A test that needs an X display; skipped with the reason when there is none (never under CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.SkipReason is { } reason) Skip = reason;
    }

    /// <summary>The test also types and clicks through xdotool (skipped without it, except under CI).</summary>
    public bool NeedsXdotool
    {
        get => false;
        init
        {
            if (value && Skip == null && !XdoTool.IsInstalled && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                Skip = "xdotool is not installed (apt-get install xdotool)";
        }
    }
}
