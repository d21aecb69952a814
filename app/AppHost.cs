using KitchenFling.Game.Run;
using Tovenrik.Runtime.Hosting;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.App;

/// <summary>
/// The game's run on the runtime's <see cref="ProgramHost"/>: the command line's options become the host's, with the
/// game's names, its log file, its hint for a missing display, and the outside services' records in the data folder.
/// </summary>
public static class AppHost
{
    /// <summary>The program's names, handed to the runtime.</summary>
    public static HostSettings Product => GameProduct.Settings;

    /// <summary>Exit code after an unhandled exception (the software-fault code of sysexits).</summary>
    public const int CrashExitCode = ProgramHost.CrashExitCode;

    /// <summary>Exit code when another copy runs with the same data folder (the try-again-later code of sysexits).</summary>
    public const int AlreadyRunningExitCode = ProgramHost.AlreadyRunningExitCode;

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "kitchen-fling.log";

    /// <summary>
    /// Runs a scene that <paramref name="build"/> fills, writing to <paramref name="output"/> and <paramref name="error"/>
    /// (the process's standard output and error when null). <paramref name="build"/> may adjust the run options and may
    /// return an exit code to stop before the loop starts (null to go on).
    /// </summary>
    public static int Run(AppOptions options, Func<Scene, RunOptions, int?> build, bool rememberWindow = false, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return ProgramHost.Run(HostOptionsOf(options, rememberWindow, output, error), build);
    }

    /// <summary>The host's options for the command line's <paramref name="options"/>.</summary>
    public static HostOptions HostOptionsOf(AppOptions options, bool rememberWindow = false, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new HostOptions
        {
            Product = Product,
            Headless = options.Headless,
            DataDir = options.DataDir,
            Frames = options.Frames,
            Screenshot = options.Screenshot,
            Width = options.Width,
            Height = options.Height,
            SizeGiven = options.WindowSizeGiven,
            Fullscreen = options.Fullscreen,
            Antialias = options.Antialias,
            RememberWindow = rememberWindow,
            EventLines = options.Headless || options.Events,
            LogFileName = LogFileName,
            // Addresses open in the system browser in a window; headless runs (and KITCHENFLING_RECORD_URLS=1) only log them.
            RecordUrls = options.Headless || Environment.GetEnvironmentVariable("KITCHENFLING_RECORD_URLS") == "1",
            NoDisplayHint = "To play without a window, run with --headless.",
            OtherDataFolderHint = "with --data-dir",
            // The stand-in services keep their records in the data folder and read the remote-config server file there.
            DataFolderReady = host => Tovenrik.Services.Recording.ServiceRecords.DataFolder = host.DataFolder,
            Output = output,
            Error = error,
        };
    }
}
