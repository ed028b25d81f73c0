namespace Engine.Tests.Window;

/// <summary>A test that needs an X display; skipped with the reason when there is none (never under CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.SkipReason is { } reason) Skip = reason;
    }
}
