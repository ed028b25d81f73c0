using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Makes sure a window can be opened before raylib tries: raylib's InitWindow carries on into GL calls when GLFW
/// cannot reach the X server and the process dies. An X server resets when its last client leaves and drops the
/// connections that arrive meanwhile, so a refused connection is retried for a while, and the checked connection
/// stays open until the window is up: while it lives the server has a client and cannot reset under GLFW.
/// </summary>
internal static class DisplayCheck
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);
    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(200);

    /// <summary>An open connection to the display, to dispose once the window is open; null with the problem when there is none.</summary>
    public static Connection? Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new Connection(0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "There is no display (DISPLAY is not set).";
            return null;
        }
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb))
        {
            problem = "libxcb is not installed.";
            return null;
        }
        var clock = Stopwatch.StartNew();
        for (var attempt = 1; ; attempt++)
        {
            var connection = TryConnect(xcb);
            if (connection != 0)
            {
                if (attempt > 1) Log.Info("Display {0} answered on attempt {1}", display, attempt);
                return new Connection(xcb, connection);
            }
            if (clock.Elapsed >= Patience) break;
            Thread.Sleep(Pause);
        }
        NativeLibrary.Free(xcb);
        problem = $"The display {display} cannot be opened.";
        return null;
    }

    // a connection counts once the server answered a request on it: one accepted while the server resets is dropped unanswered
    static unsafe nint TryConnect(nint xcb)
    {
        var connect = (delegate* unmanaged<byte*, int*, nint>)NativeLibrary.GetExport(xcb, "xcb_connect");
        var hasError = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(xcb, "xcb_connection_has_error");
        var getInputFocus = (delegate* unmanaged<nint, uint>)NativeLibrary.GetExport(xcb, "xcb_get_input_focus");
        var getInputFocusReply = (delegate* unmanaged<nint, uint, nint*, void*>)NativeLibrary.GetExport(xcb, "xcb_get_input_focus_reply");
        var connection = connect(null, null);
        if (hasError(connection) == 0)
        {
            nint error = 0;
            var reply = getInputFocusReply(connection, getInputFocus(connection), &error);
            if (error != 0) NativeMemory.Free((void*)error);
            if (reply != null)
            {
                NativeMemory.Free(reply);
                if (hasError(connection) == 0) return connection;
            }
        }
        Disconnect(xcb, connection);
        return 0;
    }

    /// <summary>
    /// Whether the display offers its clients a GPU: an X server that drives one carries a direct-rendering
    /// extension (or a vendor's own GL one); a virtual or remote server has none, and OpenGL is then drawn by the CPU.
    /// </summary>
    static unsafe bool OffersGpu(nint xcb, nint connection)
    {
        var query = (delegate* unmanaged<nint, ushort, byte*, uint>)NativeLibrary.GetExport(xcb, "xcb_query_extension");
        var reply = (delegate* unmanaged<nint, uint, nint*, byte*>)NativeLibrary.GetExport(xcb, "xcb_query_extension_reply");
        foreach (var name in (ReadOnlySpan<string>)["DRI3", "DRI2", "NV-GLX"])
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name);
            byte* answer;
            nint error = 0;
            fixed (byte* text = bytes) answer = reply(connection, query(connection, (ushort)bytes.Length, text), &error);
            if (error != 0) NativeMemory.Free((void*)error);
            if (answer == null) continue;
            // the reply's "present" byte follows its 8-byte header
            var present = answer[8] != 0;
            NativeMemory.Free(answer);
            if (present) return true;
        }
        return false;
    }

    /// <summary>Whether OpenGL is forced onto the CPU by the environment (Mesa's own switches).</summary>
    static bool SoftwareForced() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr";

    static unsafe void Disconnect(nint xcb, nint connection) =>
        ((delegate* unmanaged<nint, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect"))(connection);

    internal sealed class Connection(nint xcb, nint connection) : IDisposable
    {
        bool _closed;

        /// <summary>Whether a window on this display will most likely be drawn by a software rasteriser.</summary>
        public bool ExpectsSoftwareRendering => SoftwareForced() || (xcb != 0 && !_closed && !OffersGpu(xcb, connection));

        public void Dispose()
        {
            if (_closed || xcb == 0) return;
            _closed = true;
            Disconnect(xcb, connection);
            NativeLibrary.Free(xcb);
        }
    }
}
