using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Whether a window can be opened here, found out before the window library tries: on Linux it speaks X11 only, and
/// when it cannot reach the display it does not fail cleanly but crashes the process. So the display named by
/// <c>DISPLAY</c> is opened first, and asked for OpenGL (GLX), the two things the window needs.
/// </summary>
/// <remarks>
/// The probe's connection stays open until the window holds its own (<see cref="Release"/>): an X server that loses
/// its last client resets itself (Xvfb and a bare X server do), and a window library that connects during that reset
/// fails to start and, in raylib's case, crashes the process. Holding the connection means the server never sees
/// that moment.
/// </remarks>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private static readonly Lock Gate = new();
    private static nint _held;

    /// <summary>True when a window can be opened (always, on systems other than Linux and FreeBSD).</summary>
    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        // A Wayland session without X11 (no DISPLAY) cannot host the window either.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        lock (Gate)
        {
            return _held != 0 || Probe();
        }
    }

    /// <summary>Lets go of the connection the probe held, once the window has its own (or will not open).</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (_held != 0)
            {
                _ = XCloseDisplay(_held);
                _held = 0;
            }
        }
    }

    private static bool Probe()
    {
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        if (display == 0)
        {
            return false;
        }

        bool usable;
        try
        {
            usable = glXQueryExtension(display, out _, out _) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GL library by that name to ask: let the window library find its own.
            usable = true;
        }

        if (usable)
        {
            _held = display;
        }
        else
        {
            _ = XCloseDisplay(display);
        }

        return usable;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);
}
