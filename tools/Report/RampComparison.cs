namespace KitchenFling.Tools.Report;

/// <summary>
/// Compares the ramp's share of random drags that win each level with the win rate per try players had there.
/// Players aim, so they win more often than random drags; the ramp is scaled by how much more, the median over the
/// levels of observed rate / ramp share. A level disagrees when the two 95% intervals (Wilson's, of the observed
/// wins per try and of the ramp's wins, scaled) do not overlap: it plays harder, or easier, than the ramp says.
/// </summary>
public static class RampComparison
{
    /// <summary>Fewest tries of a level for it to be judged (or to count towards the scale).</summary>
    public const int MinTries = 20;

    /// <summary>z of a two-sided 95% interval.</summary>
    public const double Z = 1.959964;

    /// <summary>Sets <see cref="LevelFigures.Verdict"/> of each level with a ramp figure and enough tries; returns the scale used, or null.</summary>
    public static double? Judge(IReadOnlyList<LevelFigures> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var ratios = levels
            .Where(l => l.Ramp is { Tries: > 0, Wins: > 0 } && l.Tries >= MinTries)
            .Select(l => ((double)l.Wins / l.Tries) / l.Ramp!.Share)
            .Order()
            .ToList();
        if (ratios.Count == 0)
        {
            return null;
        }

        var scale = ratios.Count % 2 == 1 ? ratios[ratios.Count / 2] : (ratios[(ratios.Count / 2) - 1] + ratios[ratios.Count / 2]) / 2;
        foreach (var level in levels)
        {
            if (level.Ramp is not { Tries: > 0 } ramp || level.Tries < MinTries)
            {
                continue;
            }

            var (lo, hi) = Wilson(level.Wins, level.Tries);
            var (rampLo, rampHi) = Wilson(ramp.Wins, ramp.Tries);
            var expected = Math.Min(1, scale * ramp.Share);
            var text = hi < Math.Min(1, scale * rampLo) ? "harder than the ramp says"
                : lo > Math.Min(1, scale * rampHi) ? "easier than the ramp says"
                : "agrees";
            level.Verdict = new RampVerdict(expected, text != "agrees", text);
        }

        return scale;
    }

    /// <summary>Wilson's 95% interval of <paramref name="wins"/> in <paramref name="tries"/>, 0..1.</summary>
    public static (double Low, double High) Wilson(long wins, long tries)
    {
        if (tries <= 0)
        {
            return (0, 1);
        }

        var n = (double)tries;
        var p = wins / n;
        var z2 = Z * Z;
        var centre = (p + (z2 / (2 * n))) / (1 + (z2 / n));
        var half = Z * Math.Sqrt((p * (1 - p) / n) + (z2 / (4 * n * n))) / (1 + (z2 / n));
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
