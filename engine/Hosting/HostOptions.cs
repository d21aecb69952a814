using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Hosting;

/// <summary>What a program asks of its <see cref="ProgramHost"/> run. Only <see cref="Product"/> is required.</summary>
public sealed class HostOptions
{
    /// <summary>The program's names: its product name, its data folder's name and variable, its window title.</summary>
    public required HostSettings Product { get; init; }

    /// <summary>
    /// The program's version (<see cref="DeviceInfo.AppVersion"/> of its scene, and its crash reports): null for the
    /// version it was built with (the entry assembly's informational version, without the commit).
    /// </summary>
    public string? AppVersion { get; set; }

    /// <summary>Run without a window: a manual clock, no drawing, no display needed.</summary>
    public bool Headless { get; set; }

    /// <summary>The data folder to use (a <c>--data-dir</c> option), else the product's variable, else the user's data folder (see <see cref="Storage.DataPaths"/>).</summary>
    public string? DataDir { get; set; }

    /// <summary>Stop after this many frames (null: until the window closes or the scene asks to quit).</summary>
    public int? Frames { get; set; }

    /// <summary>A PNG file the window is saved to at the last frame, or null.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Window (or headless screen) width, pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Window (or headless screen) height, pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>True when the size was asked for (it then wins over a remembered size).</summary>
    public bool SizeGiven { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Multisample anti-aliasing of the window (see <see cref="RunOptions.Antialias"/>).</summary>
    public bool Antialias { get; set; }

    /// <summary>Remember the window's size and position in the settings store between runs.</summary>
    public bool RememberWindow { get; set; }

    /// <summary>Write event lines (one JSON object per line on standard output): null for "in headless runs only".</summary>
    public bool? EventLines { get; set; }

    /// <summary>
    /// The folder the program's settings assets are read from: null for the program's resources
    /// (<see cref="HostContext.ShippedAssetFolder"/>, <c>resources/settings</c> beside the program, where the game's
    /// project copies its asset files on build).
    /// </summary>
    public string? AssetFolder { get; set; }

    /// <summary>
    /// The name of the folder inside the data folder whose settings assets win over the shipped ones, so an asset can
    /// be changed without rebuilding: <c>settings</c> unless set; null for none.
    /// </summary>
    public string? AssetOverrideFolderName { get; set; } = "settings";

    /// <summary>
    /// One running copy per data folder (on by default): a second copy with the same folder says so in one line and
    /// ends with <see cref="ProgramHost.AlreadyRunningExitCode"/>, touching nothing.
    /// </summary>
    public bool SingleCopy { get; set; } = true;

    /// <summary>The log file's name in the data folder: the data folder's name with <c>.log</c> unless set.</summary>
    public string? LogFileName { get; set; }

    /// <summary>
    /// Called once the data folder is prepared (or found unusable: <see cref="HostContext.DataFolder"/> is then null),
    /// with the host current, before the scene is made: where a library takes its place in it (the outside services'
    /// stand-ins put their records there).
    /// </summary>
    public Action<HostContext>? DataFolderReady { get; set; }

    /// <summary>
    /// Open web addresses in the system browser (windowed runs) or only record them (headless runs, or when this is
    /// true: tests and demos open nothing). Null for "record in headless runs only".
    /// </summary>
    public bool? RecordUrls { get; set; }

    /// <summary>One more sentence added to the no-display message, for the program's own way out (a headless option).</summary>
    public string? NoDisplayHint { get; set; }

    /// <summary>
    /// How a second copy is told to take another data folder, for example "with --data-dir" (the program's option);
    /// null names the environment variable of <see cref="HostSettings.DataDirVariable"/>.
    /// </summary>
    public string? OtherDataFolderHint { get; set; }

    /// <summary>Whether a display is there to open a window on (<see cref="RaylibBackend.HasDisplay"/> when null; tests give their own).</summary>
    public Func<bool>? DisplayAvailable { get; set; }

    /// <summary>The program's standard output (the process's when null).</summary>
    public TextWriter? Output { get; set; }

    /// <summary>The program's standard error (the process's when null).</summary>
    public TextWriter? Error { get; set; }

    /// <summary>The calendar clock of the scene, the crash reports and the first-frame timing (the system's when null).</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>When the process started, for the first-frame timing (the process's start when null).</summary>
    public DateTimeOffset? StartedAt { get; set; }
}
