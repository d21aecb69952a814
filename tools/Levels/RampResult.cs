using System.Globalization;
using System.Text.RegularExpressions;

namespace KitchenFling.Tools.Levels;

/// <summary>How hard one level is, measured headless: how the random drags ended, and the grid around the solution.</summary>
/// <param name="RandomWins">Random drags whose run was won.</param>
/// <param name="RandomTries">Random drags thrown.</param>
/// <param name="GridWins">Drags of the grid around the stored solution that won.</param>
/// <param name="GridSize">Drags of that grid (0 when the level has no stored solution).</param>
/// <param name="RandomLosses">Random drags whose run was lost (the body died).</param>
/// <param name="RandomStuck">Random drags after which the kitchen came to rest with the run undecided.</param>
/// <param name="RandomUndecided">Random drags whose run was still going at the cap.</param>
public sealed partial record RampResult(int RandomWins, int RandomTries, int GridWins, int GridSize, int RandomLosses = 0, int RandomStuck = 0, int RandomUndecided = 0)
{
    /// <summary>Share of the random drags that won, 0..1.</summary>
    public double RandomShare => RandomTries == 0 ? 0 : (double)RandomWins / RandomTries;

    /// <summary>Share of the grid around the solution that won, 0..1.</summary>
    public double GridShare => GridSize == 0 ? 0 : (double)GridWins / GridSize;

    /// <summary>
    /// The counts of a row as <see cref="LevelRamp.Row"/> writes it (<c>ramp 04  22/300  7.3%  lost 150  stuck 100
    /// undecided 28  around 7/9  ...</c>), with the level index; false when <paramref name="row"/> is no such row.
    /// </summary>
    public static bool TryParse(string row, out int index, out RampResult result)
    {
        var m = RowPattern().Match(row);
        if (!m.Success)
        {
            index = -1;
            result = new RampResult(0, 0, 0, 0);
            return false;
        }

        int N(string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        index = N("index");
        result = new RampResult(N("won"), N("tries"), N("gridWon"), N("grid"), N("lost"), N("stuck"), N("open"));
        return true;
    }

    [GeneratedRegex(@"^ramp (?<index>\d+) +(?<won>\d+)/(?<tries>\d+) +[\d.]+% +lost +(?<lost>\d+) +stuck +(?<stuck>\d+) +undecided +(?<open>\d+) +around +(?<gridWon>\d+)/(?<grid>\d+)(\s|$)", RegexOptions.CultureInvariant)]
    private static partial Regex RowPattern();
}
