using KitchenFling.Tools.Play;

namespace KitchenFling.Tools.Levels;

/// <summary>What the solver found for a level.</summary>
/// <param name="Drags">The winning drags (times after start), or empty when none was found.</param>
/// <param name="Result">The play of the winning drags, or the best play found.</param>
/// <param name="Tried">Plays tried.</param>
/// <param name="GridWins">Winning single drags of the coarse grid (a measure of how easy the level is).</param>
/// <param name="GridSize">Single drags of the coarse grid.</param>
public sealed record SolveResult(IReadOnlyList<Drag> Drags, PlayResult Result, int Tried, int GridWins, int GridSize)
{
    /// <summary>True when winning drags were found.</summary>
    public bool Solved => Drags.Count > 0 && Result.Outcome == PlayOutcome.Won;
}
