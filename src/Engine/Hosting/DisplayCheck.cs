using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Whether a window can be opened. raylib crashes inside InitWindow when GLFW cannot reach the X server, so on
/// Linux the display is opened once (and closed) before raylib tries.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can be opened, else what is missing.</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "There is no display (DISPLAY is not set).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11 is not installed.";
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == 0) return $"The display {display} cannot be opened.";
            close(connection);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
