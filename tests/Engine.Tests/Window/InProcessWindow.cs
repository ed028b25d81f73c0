using System.Runtime.InteropServices;

namespace Engine.Tests.Window;

/// <summary>Tests that open the raylib window inside the test process: one at a time (raylib has one window per process).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow : ICollectionFixture<VirtualScreen>
{
    public const string Name = "raylib window in the test process";

    /// <summary>Points the native side (GLFW reads the C environment) at <paramref name="display"/>.</summary>
    public static void UseDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        _ = SetEnv("DISPLAY", display, 1);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);
}
