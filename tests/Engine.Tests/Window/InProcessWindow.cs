using System.Runtime.InteropServices;

namespace Engine.Tests.Window;

/// <summary>
/// Every test that opens a window, in the test process or in a child program, and drives it: one at a time, alone
/// (raylib has one window per process, and a burst of X clients on a loaded machine is what makes window tests flaky).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow : ICollectionFixture<VirtualScreen>
{
    public const string Name = "window tests, one at a time";

    /// <summary>Points the native side (GLFW reads the C environment) at <paramref name="display"/>.</summary>
    public static void UseDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        _ = SetEnv("DISPLAY", display, 1);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);
}
