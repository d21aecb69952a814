using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tovenrik.Runtime.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Sends the window library's own messages to the engine log instead of the process's standard output: from its
/// warnings on, as log lines of the matching level, and nothing below. Its default is to print every message, from
/// information on, to standard output through C's stdio, where it would land among the event lines tools read (and,
/// in tests, inside the test runner's own message stream, losing a result now and then).
/// </summary>
internal static unsafe class RaylibLog
{
    private static int _installed;

    /// <summary>Routes the library's messages to the log (once per process; from any thread, before any other call into the library).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Has the library itself write <paramref name="text"/> at <paramref name="level"/> through its own logging (for tests of the routing).</summary>
    internal static void Trace(LogLevel level, string text)
    {
        Install();
        var native = level switch
        {
            LogLevel.Info => TraceLogLevel.Info,
            LogLevel.Warning => TraceLogLevel.Warning,
            _ => TraceLogLevel.Error,
        };
        RL.TraceLog(native, text.Replace("%", "%%", StringComparison.Ordinal));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning)
            {
                return;
            }

            var text = FormatMessage(format, args);
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + text);
        }
        catch (Exception)
        {
            // Nothing may cross back into the native library.
        }
    }

    private static string FormatMessage(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var written = OperatingSystem.IsWindows() ? WindowsFormat(buffer, size, format, args) : PosixFormat(buffer, size, format, args);
        if (written < 0)
        {
            return new string(format);
        }

        return Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int PosixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
