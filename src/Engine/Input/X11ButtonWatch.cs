/*
 * Counts left-button presses and releases from raw X events, so that WindowInput can notice a
 * click that began and ended between two polls. TryOpen loads the two X libraries and opens a
 * display connection, Select subscribes that connection to raw button events, and Drain then
 * empties its queue and returns the counts. The watch owns the connection and both library handles
 * until Dispose, after which Drain reports zeros. Failing to load a library, open the display or
 * get the extension ends in null, which WindowInput takes as no watch.
 */
using System.Runtime.InteropServices;

namespace Engine.Input;

/// <summary>
/// Counts left-button presses and releases straight from the X server (XInput2 raw events on a connection of its
/// own), because raylib keeps only the button's state at each poll: a click that goes down and up between two
/// polls leaves no trace there. Null when the display or the extension is not there.
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1, LeftButton = 1;

    readonly nint _x11, _xi, _display;
    readonly int _opcode;
    readonly delegate* unmanaged<nint, int> _pending;
    readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged<nint, byte*, int> _getEventData;
    readonly delegate* unmanaged<nint, byte*, void> _freeEventData;
    bool _closed;

    X11ButtonWatch(nint x11, nint xi, nint display, int opcode)
    {
        (_x11, _xi, _display, _opcode) = (x11, xi, display, opcode);
        // These pointers lead into the loaded libX11, so they are valid only until Dispose frees
        // that library.
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
    }

    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        // A null name makes Xlib use DISPLAY, which was checked above. Events queued on this
        // connection are separate from those raylib reads.
        var display = open(null);
        if (display != 0)
        {
            var watch = Select(x11, xi, display);
            if (watch != null) return watch;
            ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
        }
        // Reached when the display did not open or Select refused it. On success the handles stay
        // loaded, because the returned watch frees them.
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    static X11ButtonWatch? Select(nint x11, nint xi, nint display)
    {
        var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var root = ((delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged<nint, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        int opcode, firstEvent, firstError;
        var name = "XInputExtension\0"u8;
        fixed (byte* n = name)
            if (queryExtension(display, n, &opcode, &firstEvent, &firstError) == 0) return null;
        // raw events reach every client regardless of grabs from version 2.1 on
        int major = 2, minor = 2;
        // The call overwrites major and minor with the version the server supports, so 2.0 gives
        // up here while 2.1 and 2.2 go on.
        if (queryVersion(display, &major, &minor) != 0 || (major, minor) is (2, 0)) return null;
        var bits = stackalloc byte[4];
        // The mask has one bit per event type: 15 sets bit 7 of byte 1 and 16 sets bit 0 of byte
        // 2, giving 00 80 01 00.
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
        selectEvents(display, root, &mask, 1);
        ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        return new X11ButtonWatch(x11, xi, display, opcode);
    }

    /// <summary>Left-button presses and releases anywhere on the display since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        if (_closed) return (0, 0);
        var ev = stackalloc byte[192];
        // XNextEvent blocks on an empty queue, so XPending is asked before each read to keep the
        // frame from stalling.
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            // Offsets here and below follow Xlib's 64-bit layout: the extension is at 32, the
            // event type at 36 and the data pointer at 48. Events of other kinds are skipped.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (_getEventData(_display, ev) == 0) continue;
            var type = *(int*)(ev + 36);
            var raw = *(byte**)(ev + 48);
            // The raw event's detail field, which holds the button number for button events.
            var button = *(int*)(raw + 56);
            if (button == LeftButton && type == RawButtonPress) presses++;
            else if (button == LeftButton && type == RawButtonRelease) releases++;
            // Each successful XGetEventData needs this release, and raw must not be read after it.
            _freeEventData(_display, ev);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        // A second call returns here, so nothing is freed twice. The display is closed before the
        // libraries unload, since closing runs code inside libX11.
        if (_closed) return;
        _closed = true;
        ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    /// <summary>
    /// Passed to XISelectEvents by address, so field order and sizes must match the native struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }
}
