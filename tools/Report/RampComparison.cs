using System.Globalization;

namespace KitchenFling.Tools.Report;

/// <summary>
/// Compares the ramp's share of random drags that win each level with the win rate per try players had there.
/// Players aim, so they win more often than random drags; the ramp is scaled on the odds of a win by how much more:
/// the median over the levels of (observed odds / ramp odds). The scaled ramp predicts each level's win rate, and a
/// level disagrees when it is both far from the prediction (its odds more than <see cref="Factor"/> times above or
/// below) and no chance (the 95% intervals, Wilson's, of the observed rate and of the scaled ramp do not overlap):
/// it plays harder, or easier, than the ramp ranks it among the levels.
/// </summary>
public static class RampComparison
{
    /// <summary>Fewest tries of a level for it to be judged (or to count towards the scale).</summary>
    public const int MinTries = 20;

    /// <summary>How many times the predicted odds a level's odds must be (or below 1 / this) to disagree.</summary>
    public const double Factor = 2;

    /// <summary>z of a two-sided 95% interval.</summary>
    public const double Z = 1.959964;

    /// <summary>Sets <see cref="LevelFigures.Verdict"/> of each level with a ramp figure and enough tries; returns the scale used, or null.</summary>
    public static double? Judge(IReadOnlyList<LevelFigures> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var ratios = levels
            .Where(l => l.Ramp is { Tries: > 0 } r && r.Wins > 0 && r.Wins < r.Tries && l.Tries >= MinTries && l.Wins > 0 && l.Wins < l.Tries)
            .Select(l => Odds((double)l.Wins / l.Tries) / Odds(l.Ramp!.Share))
            .Order()
            .ToList();
        if (ratios.Count == 0)
        {
            return null;
        }

        var scale = ratios.Count % 2 == 1 ? ratios[ratios.Count / 2] : Math.Sqrt(ratios[(ratios.Count / 2) - 1] * ratios[ratios.Count / 2]);
        foreach (var level in levels)
        {
            if (level.Ramp is not { Tries: > 0 } ramp || level.Tries < MinTries)
            {
                continue;
            }

            var expected = Scaled(ramp.Share, scale);
            var (lo, hi) = Wilson(level.Wins, level.Tries);
            var (rampLo, rampHi) = Wilson(ramp.Wins, ramp.Tries);
            var observed = (double)level.Wins / level.Tries;
            var apart = Odds(observed) / Odds(expected);
            string text;
            if (hi < Scaled(rampLo, scale) && apart < 1 / Factor)
            {
                text = "harder than the ramp says";
            }
            else if (lo > Scaled(rampHi, scale) && apart > Factor)
            {
                text = "easier than the ramp says";
            }
            else
            {
                text = "agrees";
            }

            if (text != "agrees" && double.IsFinite(apart))
            {
                text += string.Create(CultureInfo.InvariantCulture, $" (odds x{apart:0.0#})");
            }

            level.Verdict = new RampVerdict(expected, text != "agrees", text);
        }

        return scale;
    }

    /// <summary>A share's odds (share / (1 - share)); infinite for 1.</summary>
    public static double Odds(double share) => share >= 1 ? double.PositiveInfinity : share / (1 - share);

    /// <summary>A share with its odds multiplied by <paramref name="scale"/>.</summary>
    public static double Scaled(double share, double scale)
    {
        if (share >= 1)
        {
            return 1;
        }

        var odds = Odds(share) * scale;
        return odds / (1 + odds);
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
