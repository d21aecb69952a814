using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Soak;

/// <summary>One session of the soak: a start of the game on a player's settings, its clock, its input and its runs.</summary>
/// <param name="Levels">The levels, in play order.</param>
/// <param name="Store">The player's settings (progress, coins, the install id); a new store is a new install.</param>
/// <param name="Clock">The session's clock: game frames and the UTC time the services stamp records with.</param>
/// <param name="Random">The player's input.</param>
/// <param name="Runs">Runs the session plays before the game is closed.</param>
internal sealed record SoakSession(IReadOnlyList<Template> Levels, SettingsStore Store, ManualClock Clock, Random Random, int Runs)
{
    /// <summary>The level files, so the level events carry each level's stable id; null reports the levels' titles.</summary>
    public IReadOnlyList<LevelFileEntry>? LevelEntries { get; init; }

    /// <summary>Measure the managed heap after warm-up and now and then (full collections: slow).</summary>
    public bool MeasureHeap { get; init; }

    /// <summary>Hears after each run how many were played and a short text of what was found so far.</summary>
    public Action<int, string>? Progress { get; init; }

    /// <summary>
    /// The host the session runs under (its stand-ins' records folder, its asset folders), kept across a player's
    /// sessions; null for a host of the session's own.
    /// </summary>
    public HostContext? Host { get; init; }
}
