namespace KitchenFling.Tools.Soak;

/// <summary>What a soak found.</summary>
/// <param name="Runs">Runs played (each from the start of play to its finish screen, a restart, or the cap).</param>
/// <param name="Won">Runs that ended on the success screen.</param>
/// <param name="Lost">Runs that ended on the failure screen.</param>
/// <param name="Restarted">Runs the player restarted.</param>
/// <param name="NeverEnded">Runs that did not end: at <see cref="Soak.RunCapSeconds"/> of game time their body had lain still for ten seconds, or they reached <see cref="Soak.RunHardCapSeconds"/>.</param>
/// <param name="NeverEndedFarOut">Of those, the runs whose body was then far outside the level (fallen out of it).</param>
/// <param name="Stuck">Runs lost because the body got stuck where no fling could move it.</param>
/// <param name="StuckPlaces">Where bodies got stuck, most frequent first: a count, the level index and the place (world units).</param>
/// <param name="RanLong">Runs that went past <see cref="Soak.RunCapSeconds"/> with the body still moving, played on up to <see cref="Soak.RunHardCapSeconds"/>.</param>
/// <param name="LongestRun">Game seconds of the longest run played.</param>
/// <param name="AdsSeen">Placeholder ad screens that came up over the game (each closed by the player before play went on).</param>
/// <param name="AdsClosed">Of those, the ones closed.</param>
/// <param name="Stalled">What kept the player on one screen past the cap (an ad that would not close, a screen that would not leave), or null; the soak stops there.</param>
/// <param name="Exceptions">Exceptions caught by the engine's guards.</param>
/// <param name="Frames">Frames stepped.</param>
/// <param name="GameSeconds">Game time played (unscaled seconds).</param>
/// <param name="WarmMemory">Managed heap after warm-up (bytes, after a full collection).</param>
/// <param name="EndMemory">Managed heap at the end (bytes, after a full collection).</param>
/// <param name="PeakMemory">Highest of the heap samples taken after warm-up (bytes).</param>
/// <param name="FirstExceptions">The first few exception lines, for the report.</param>
/// <param name="StuckInside">Where the runs that never ended with the body still near the level were, most frequent first: a count, the level index, the body's position (world units) and state.</param>
public sealed record SoakResult(
    int Runs,
    int Won,
    int Lost,
    int Restarted,
    int NeverEnded,
    int NeverEndedFarOut,
    int Stuck,
    IReadOnlyList<string> StuckPlaces,
    int RanLong,
    double LongestRun,
    int AdsSeen,
    int AdsClosed,
    string? Stalled,
    int Exceptions,
    long Frames,
    double GameSeconds,
    long WarmMemory,
    long EndMemory,
    long PeakMemory,
    IReadOnlyList<string> FirstExceptions,
    IReadOnlyList<string> StuckInside)
{
    /// <summary>True when nothing threw, every run ended and no screen stalled.</summary>
    public bool IsClean => Exceptions == 0 && NeverEnded == 0 && Stalled is null;

    /// <summary>
    /// This soak and <paramref name="later"/> as one: counts and time added, the first heap figure of this one, the end
    /// of the later one, the higher peak, and the lists joined (each kept to ten lines).
    /// </summary>
    public SoakResult Add(SoakResult later)
    {
        ArgumentNullException.ThrowIfNull(later);
        static IReadOnlyList<string> Join(IReadOnlyList<string> a, IReadOnlyList<string> b) => a.Concat(b).Take(10).ToList();
        return new SoakResult(
            Runs + later.Runs,
            Won + later.Won,
            Lost + later.Lost,
            Restarted + later.Restarted,
            NeverEnded + later.NeverEnded,
            NeverEndedFarOut + later.NeverEndedFarOut,
            Stuck + later.Stuck,
            Join(StuckPlaces, later.StuckPlaces),
            RanLong + later.RanLong,
            Math.Max(LongestRun, later.LongestRun),
            AdsSeen + later.AdsSeen,
            AdsClosed + later.AdsClosed,
            Stalled ?? later.Stalled,
            Exceptions + later.Exceptions,
            Frames + later.Frames,
            GameSeconds + later.GameSeconds,
            WarmMemory,
            later.EndMemory,
            Math.Max(PeakMemory, later.PeakMemory),
            Join(FirstExceptions, later.FirstExceptions),
            Join(StuckInside, later.StuckInside));
    }
}
