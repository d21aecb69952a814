using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Whether a window can be opened here, found out before the window library tries: on Linux it speaks X11 only, and
/// when it cannot reach the display it does not fail cleanly but crashes the process. So the display named by
/// <c>DISPLAY</c> is opened first and asked for OpenGL (GLX), the two things the window needs.
/// </summary>
/// <remarks>
/// The probe's connection is kept open until the window has its own (<see cref="Release"/>): an X server that resets
/// when its last client leaves (as xvfb-run's does) would otherwise reset between the probe and the window library's
/// connection, which then finds no display and takes the process down.
/// </remarks>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private static readonly Lock Gate = new();
    private static nint _held;

    /// <summary>True while the probe keeps a connection to the display open.</summary>
    public static bool IsHolding
    {
        get
        {
            lock (Gate)
            {
                return _held != 0;
            }
        }
    }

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

        lock (Gate)
        {
            if (usable && _held == 0)
            {
                _held = display;
                return true;
            }
        }

        _ = XCloseDisplay(display);
        return usable;
    }

    /// <summary>Closes the connection the probe kept open (once the window is open, or could not be).</summary>
    public static void Release()
    {
        nint display;
        lock (Gate)
        {
            display = _held;
            _held = 0;
        }

        if (display != 0)
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);
}
