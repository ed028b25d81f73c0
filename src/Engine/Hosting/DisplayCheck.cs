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
    public static IDisposable? Connect(out string? problem)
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

    static unsafe void Disconnect(nint xcb, nint connection) =>
        ((delegate* unmanaged<nint, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect"))(connection);

    sealed class Connection(nint xcb, nint connection) : IDisposable
    {
        bool _closed;

        public void Dispose()
        {
            if (_closed || xcb == 0) return;
            _closed = true;
            Disconnect(xcb, connection);
            NativeLibrary.Free(xcb);
        }
    }
}
