using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Run;

/// <summary>What a game run is asked for on the command line.</summary>
public sealed class GameRunOptions
{
    /// <summary>True for a run without a window (a manual clock, no drawing).</summary>
    public bool Headless { get; init; }

    /// <summary>Level index to play this run from (the stored progress is left alone), or null for the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>Read a level file again when another program changes it (<see cref="LevelHotReload"/>).</summary>
    public bool WatchLevels { get; init; }

    /// <summary>
    /// The country the privacy-consent region question is answered for ("NONE": no country known), or null: a window
    /// run answers from the system's locale, a headless run does not ask (so scripted input stays the same everywhere).
    /// </summary>
    public string? Region { get; init; }

    /// <summary>Press the menu's start by itself, as a headless run whose script taps nothing does.</summary>
    public bool AutoPress { get; init; }

    /// <summary>Skip the loading screen's waits: the menu comes with the second frame (the performance mode).</summary>
    public bool SkipLoading { get; init; }

    /// <summary>Called once the game and its screens are built, before the loop starts (a tool's hook).</summary>
    public Action<Scene, RunOptions, KitchenGameObjects, IReadOnlyList<LevelFileEntry>>? Built { get; init; }
}
