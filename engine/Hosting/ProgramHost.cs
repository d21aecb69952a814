using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Hosting;

/// <summary>
/// The host a program on the runtime starts from: it checks for a display, prepares the user's data folder, opens the
/// log and the settings store there, writes a crash report for an exception no code handles, stops cleanly on SIGTERM
/// and SIGINT (Ctrl+C; ended at once when the run hangs, <see cref="SignalStop"/>), opens the window (or runs headless), lets the program build its scene, and runs the loop.
/// </summary>
/// <example>
/// A whole program:
/// <code>
/// public static int Main(string[] args) => ProgramHost.Run(
///     new HostOptions
///     {
///         Product = new HostSettings("My Game", "my-game", "MYGAME_DATA_DIR", "My Game"),
///         Headless = args.Contains("--headless"),
///         Frames = args.Contains("--headless") ? 600 : null,
///     },
///     (scene, run) =>
///     {
///         scene.CreateObject("Game").AddComponent&lt;MyGame&gt;();
///         return null;
///     });
/// </code>
/// </example>
/// <remarks>
/// <para>The run is its own <see cref="HostContext"/>: the log, event lines, settings-asset folders and data folder
/// belong to it and are current on the thread that calls <see cref="Run"/> (and the tasks it starts).</para>
/// <para>The data folder is <see cref="HostOptions.DataDir"/>, else the product's environment variable, else the
/// user's data folder (XDG on Linux), made ready by <see cref="Storage.DataFolder.Prepare"/>. When it cannot be used the
/// run goes on with settings in memory, after one warning; when another copy holds it the run ends with
/// <see cref="AlreadyRunningExitCode"/>. In it: the settings store, the log file (<see cref="HostOptions.LogFileName"/>), crash reports
/// (<c>exception-&lt;UTC time&gt;.log</c>) and the settings-asset override folder.</para>
/// <para>An exception that no game code handles writes a report, says where in one line on standard error, and the
/// program ends after that frame with <see cref="CrashExitCode"/>. A run with no display and no
/// <see cref="HostOptions.Headless"/> ends with <see cref="NoDisplayExitCode"/> and one line,
/// <see cref="NoDisplayMessage"/> (plus the program's <see cref="HostOptions.NoDisplayHint"/>).</para>
/// </remarks>
public static class ProgramHost
{
    /// <summary>Exit code after an unhandled exception (the software-fault code of sysexits).</summary>
    public const int CrashExitCode = 70;

    /// <summary>Exit code when a window was asked for and there is no display.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>Exit code when another copy runs with the same data folder (the try-again-later code of sysexits).</summary>
    public const int AlreadyRunningExitCode = 75;

    /// <summary>What a program that needs a window says when there is no display to open it on.</summary>
    public const string NoDisplayMessage = "no display: this program opens a window and found no display to open it on; start it from a desktop session, or under a virtual display such as xvfb-run.";

    /// <summary>
    /// Runs a program: <paramref name="build"/> fills the scene (it may adjust the run options) and returns null to go
    /// on, or an exit code to stop before the loop starts. Returns the program's exit code.
    /// </summary>
    public static int Run(HostOptions options, Func<Scene, RunOptions, int?> build)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(build);
        return new ProgramRun(options, build).Run();
    }

    /// <summary>The no-display line of a run with <paramref name="options"/>: the runtime's message and the program's hint.</summary>
    public static string NoDisplayLine(HostOptions options) =>
        string.IsNullOrWhiteSpace(options?.NoDisplayHint) ? NoDisplayMessage : NoDisplayMessage + " " + options.NoDisplayHint;

    /// <summary>The version the running program was built with (its informational version without a "+commit" part), or null.</summary>
    public static string? EntryVersion() => VersionOf(System.Reflection.Assembly.GetEntryAssembly());

    /// <summary>The version <paramref name="assembly"/> was built with (its informational version without a "+commit" part), or null.</summary>
    public static string? VersionOf(System.Reflection.Assembly? assembly)
    {
        var text = assembly?
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>()
            .FirstOrDefault()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }
}
