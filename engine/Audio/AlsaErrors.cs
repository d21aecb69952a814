using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.Audio;

/// <summary>
/// Stops the Linux sound library (ALSA) from printing its errors on standard error: without a sound card it prints
/// dozens of lines while the audio device is looked for. Nothing where the library is not installed.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _done;

    /// <summary>Installs a handler that drops the library's error messages (once per process).</summary>
    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) ||
            !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
    }

    // The library calls this with a format and its arguments; the arguments after the format are not read.
    [UnmanagedCallersOnly]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
