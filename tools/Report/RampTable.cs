using KitchenFling.Game.Flow;
using KitchenFling.Game.Run;
using KitchenFling.Tools.Levels;

namespace KitchenFling.Tools.Report;

/// <summary>
/// The ramp's figures from the saved output of <c>--check-levels --ramp</c> (its "ramp NN ..." rows, as CI keeps them
/// in artifacts/ramp/ramp.txt). A row names a level by its index in the levels folder, so the rows are matched to
/// level ids through that folder's files: a level whose file changed since gets an id no records of the old file
/// have, and the two are not mixed.
/// </summary>
public static class RampTable
{
    /// <summary>The ramp's figure of each level id in <paramref name="text"/>, the indices read against <paramref name="entries"/>.</summary>
    public static Dictionary<string, RampFigure> Read(string text, IReadOnlyList<LevelFileEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(entries);
        var figures = new Dictionary<string, RampFigure>(StringComparer.Ordinal);
        foreach (var line in text.ReplaceLineEndings("\n").Split('\n'))
        {
            if (RampResult.TryParse(line.Trim(), out var index, out var result) && index >= 0 && index < entries.Count && entries[index].Definition is not null)
            {
                figures[MarketingRun.LevelId(entries[index])] = new RampFigure(result.RandomWins, result.RandomTries);
            }
        }

        return figures;
    }
}
