namespace KitchenFling.App;

/// <summary>The program's command-line options.</summary>
public sealed class AppOptions
{
    /// <summary>Run without a window: a manual clock, no drawing.</summary>
    public bool Headless { get; set; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG file the window is saved to at the last frame.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Folder for settings, the log and exception reports.</summary>
    public string? DataDir { get; set; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>True when the window size was given (it then wins over the remembered one).</summary>
    public bool WindowSizeGiven { get; set; }

    public bool Fullscreen { get; set; }

    public bool Help { get; set; }

    /// <summary>Print the version and exit.</summary>
    public bool ShowVersion { get; set; }

    /// <summary>Name of the demo scene to run instead of the game.</summary>
    public string? Demo { get; set; }

    /// <summary>Print one JSON object per line for each event.</summary>
    public bool Events { get; set; }

    public bool Antialias { get; set; }

    /// <summary>Level index to play this run from (the stored progress is left alone).</summary>
    public int? Level { get; set; }

    public bool CheckLevels { get; set; }

    /// <summary>With <see cref="CheckLevels"/>: also measure the difficulty ramp.</summary>
    public bool Ramp { get; set; }

    /// <summary>With <see cref="Ramp"/>: PNG file to write the ramp's chart to, or null.</summary>
    public string? Plot { get; set; }

    /// <summary>Level index to search a winning drag for.</summary>
    public int? Solve { get; set; }

    /// <summary>With <see cref="Solve"/>: write the found solution and its proof mark into the level file.</summary>
    public bool Store { get; set; }

    /// <summary>With <see cref="CheckLevels"/>: record a proof mark in each level file whose stored solution passes.</summary>
    public bool Prove { get; set; }

    /// <summary>Rewrite every level file in the canonical form.</summary>
    public bool FormatLevels { get; set; }

    /// <summary>With <see cref="FormatLevels"/>: change nothing, list the files that would change.</summary>
    public bool Check { get; set; }

    /// <summary>The level folder, or null for the default (the shipped levels; the repository's game/levels for the commands that write).</summary>
    public string? Levels { get; set; }

    /// <summary>Seconds of real time the performance mode plays.</summary>
    public double? Perf { get; set; }

    /// <summary>Input script replayed as touches (a JSON array of steps), or null.</summary>
    public string? Script { get; set; }

    /// <summary>Number of headless soak runs, or null.</summary>
    public int? Soak { get; set; }

    /// <summary>With <see cref="Soak"/>: the folder that gets one data folder per simulated player, or null for one in-memory player.</summary>
    public string? PlayerFolders { get; set; }

    /// <summary>With <see cref="PlayerFolders"/>: the number of the first player this process plays (a child of the soak), or null.</summary>
    public int? FirstPlayer { get; set; }

    /// <summary>Seed of the soak's random input, or null for the default.</summary>
    public int? Seed { get; set; }

    /// <summary>The country the consent-region question is answered for ("none": no country known), or null to ask the system (window runs) or not at all (headless runs).</summary>
    public string? Region { get; set; }

    /// <summary>The level to open in the editor: a level index, a level file's path, or "new"; null: no editor.</summary>
    public string? Edit { get; set; }

    /// <summary>The level file the editor's background search works on (the editor starts the program with it), or null.</summary>
    public string? EditSearch { get; set; }

    /// <summary>Run the marketing settings' integration checks and exit.</summary>
    public bool CheckIntegration { get; set; }
}
