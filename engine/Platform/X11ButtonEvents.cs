using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Mouse button presses and releases as the X server sends them, read on a connection of our own (XInput2 raw button
/// events of the master pointer), so that a press and a release that both come between two frames are not lost:
/// the window library keeps only the button's state at the end of its poll. Raw events are display-wide; the caller
/// counts them only while the pointer is over its window (<see cref="TryPointer"/>). Without X11 or XInput 2.2 it does nothing.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    private nint _display;
    private int _opcode;
    private bool _rawDown;
    private bool _seenHeld;

    private X11ButtonEvents(nint display, int opcode)
    {
        this._display = display;
        this._opcode = opcode;
    }

    /// <summary>Opens a connection to the display and asks for raw button events, or returns null where that cannot be had.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var d = XOpenDisplay(0);
            if (d == 0)
            {
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out var op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                _ = XCloseDisplay(d);
                return null;
            }

            var bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (RawButtonPress & 7);
            bits[2] = 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
            if (XISelectEvents(d, XDefaultRootWindow(d), &mask, 1) != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }

            _ = XFlush(d);
            X11DisplayWatch.Watch(d);
            return new X11ButtonEvents(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the events that came since the last call and returns how many presses of the primary button were released
    /// again without the window library ever reporting the button held. <paramref name="heldNow"/> is the library's
    /// state for this frame; <paramref name="count"/> false drops the events (the pointer is elsewhere).
    /// </summary>
    public int TakeQuickClicks(bool heldNow, bool count)
    {
        var clicks = 0;
        var ev = stackalloc long[24];
        while (_display != 0 && XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            var bytes = (byte*)ev;
            if (*(int*)bytes != GenericEvent || *(int*)(bytes + 32) != _opcode || XGetEventData(_display, ev) == 0)
            {
                continue;
            }

            try
            {
                var kind = *(int*)(bytes + 36);
                var data = *(byte**)(bytes + 48);
                var button = data is null ? 0 : *(int*)(data + 56);
                if (button != 1)
                {
                    continue;
                }

                if (kind == RawButtonPress)
                {
                    _rawDown = true;
                    _seenHeld = false;
                }
                else if (kind == RawButtonRelease && _rawDown)
                {
                    _rawDown = false;
                    if (!_seenHeld && count)
                    {
                        clicks++;
                    }
                }
            }
            finally
            {
                XFreeEventData(_display, ev);
            }
        }

        if (heldNow)
        {
            _seenHeld = true;
        }

        return clicks;
    }

    /// <summary>
    /// Where the pointer is now on the screen, in pixels from its top left, asked of the server on this connection: a
    /// click read here may come before the window library has seen the pointer move to it.
    /// </summary>
    public bool TryPointer(out int x, out int y)
    {
        x = 0;
        y = 0;
        if (_display == 0)
        {
            return false;
        }

        if (XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out var rootX, out var rootY, out _, out _, out _) == 0)
        {
            return false;
        }

        x = rootX;
        y = rootY;
        return true;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, long* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, long* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, long* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
