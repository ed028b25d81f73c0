namespace VuziRoru.Tools;

/// <summary>The framework's own name, as it appears in logs.</summary>
public static class FrameworkInfo
{
    public const string Name = "VuziRoru";
}
