using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Notices that the X server went away under the window (it was killed, or the connection broke). The X library's
/// own answer to a lost connection is to end the process at once with exit code 1, in the middle of whatever call met
/// the fault, so nothing would be saved. Instead, the connections the window uses are told to carry on as dead ones
/// (their calls return at once) and <see cref="Lost"/> is set; the window's backend then ends the run after the
/// current frame, with the normal shutdown. Needs libX11 1.7 or later; elsewhere nothing changes.
/// </summary>
internal static unsafe partial class X11DisplayWatch
{
    private const string X11 = "libX11.so.6";
    private static int _lost;
    private static bool _handlerSet;

    /// <summary>True once a watched connection to the X server was lost.</summary>
    public static bool Lost => Volatile.Read(ref _lost) != 0;

    /// <summary>Watches the connection of the window just opened on this thread (the one its GL context uses).</summary>
    public static void WatchCurrentWindow()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        try
        {
            Watch(glXGetCurrentDisplay());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a GLX window (EGL, or no GL library of that name): the X library's default stays.
        }
    }

    /// <summary>Watches <paramref name="display"/>, a connection of the X library (0 does nothing).</summary>
    public static void Watch(nint display)
    {
        if (display == 0)
        {
            return;
        }

        try
        {
            XSetIOErrorExitHandler(display, &OnConnectionLost, 0);
            if (!_handlerSet)
            {
                // The library's default handler prints "XIO: fatal IO error" and, before 1.7, ends the process.
                _ = XSetIOErrorHandler(&OnIOError);
                _handlerSet = true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An X library older than 1.7 cannot carry on after a lost connection: its default stays.
        }
    }

    /// <summary>Forgets a loss (for tests).</summary>
    internal static void Reset() => Volatile.Write(ref _lost, 0);

    [UnmanagedCallersOnly]
    private static int OnIOError(nint display)
    {
        _ = display;
        Volatile.Write(ref _lost, 1);
        return 0;
    }

    [UnmanagedCallersOnly]
    private static void OnConnectionLost(nint display, nint userData)
    {
        _ = display;
        _ = userData;
        Volatile.Write(ref _lost, 1);
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(X11)]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);

    [LibraryImport(X11)]
    private static partial void XSetIOErrorExitHandler(nint display, delegate* unmanaged<nint, nint, void> handler, nint userData);
}
