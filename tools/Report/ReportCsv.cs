using System.Globalization;
using System.Text;

namespace KitchenFling.Tools.Report;

/// <summary>
/// The report's figures as CSV, one row per level in play order, every rate as its numerator and denominator and the
/// share (empty when not measured). Text cells are quoted where they need it, and one that a spreadsheet would take
/// for a formula (starting with '=', '+', '-' or '@') gets a leading apostrophe.
/// </summary>
public static class ReportCsv
{
    /// <summary>The columns, in order.</summary>
    public static readonly IReadOnlyList<(string Name, Func<LevelFigures, LevelFigures, string> Value)> Columns =
    [
        ("level_number", (l, _) => N(l.Number)),
        ("level_id", (l, _) => T(l.LevelId)),
        ("title", (l, _) => T(l.Name ?? string.Empty)),
        ("players", (l, _) => N(l.Players)),
        ("players_of_first_level", (_, f) => N(f.Players)),
        ("funnel_share", (l, f) => S(l.Players, f.Players)),
        ("tries", (l, _) => N(l.Tries)),
        ("wins", (l, _) => N(l.Wins)),
        ("win_rate_per_try", (l, _) => S(l.Wins, l.Tries)),
        ("first_try_wins", (l, _) => N(l.FirstTryWins)),
        ("first_try_win_rate", (l, _) => S(l.FirstTryWins, l.Players)),
        ("players_won", (l, _) => N(l.PlayersWon)),
        ("tries_to_first_win_median", (l, _) => D(l.TriesToWinMedian)),
        ("tries_to_first_win_p90", (l, _) => D(l.TriesToWinP90)),
        ("tries_timed", (l, _) => N(l.Timed)),
        ("seconds_per_try_median", (l, _) => D(l.SecondsPerTryMedian)),
        ("seconds_to_first_win_median", (l, _) => D(l.SecondsToWinMedian)),
        ("end_won", (l, _) => N(l.EndWon)),
        ("end_knife", (l, _) => N(l.EndKnife)),
        ("end_blender", (l, _) => N(l.EndBlender)),
        ("end_pot", (l, _) => N(l.EndPot)),
        ("end_out_of_bounds", (l, _) => N(l.EndOutOfBounds)),
        ("end_stuck", (l, _) => N(l.EndStuck)),
        ("end_other_loss", (l, _) => N(l.EndOther)),
        ("end_lost_unrecorded", (l, _) => N(l.EndUnrecorded)),
        ("end_left_mid_run", (l, _) => N(l.EndLeft)),
        ("sessions_left_after_loss", (l, _) => N(l.SessionsLeftAfterLoss)),
        ("players_last_run_lost_here", (l, _) => N(l.PlayersLastLost)),
        ("hints", (l, _) => N(l.Hints)),
        ("hint_players", (l, _) => N(l.HintPlayers)),
        ("hints_paid_coins", (l, _) => N(l.HintsCoins)),
        ("hints_paid_rewarded", (l, _) => N(l.HintsRewarded)),
        ("ramp_wins", (l, _) => l.Ramp is { } r ? N(r.Wins) : string.Empty),
        ("ramp_drags", (l, _) => l.Ramp is { } r ? N(r.Tries) : string.Empty),
        ("ramp_share", (l, _) => l.Ramp is { } r ? S(r.Wins, r.Tries) : string.Empty),
        ("ramp_predicted_win_rate", (l, _) => l.Verdict is { } v ? D(v.Expected) : string.Empty),
        ("ramp_verdict", (l, _) => T(l.Verdict?.Text ?? string.Empty)),
    ];

    /// <summary>The CSV text of <paramref name="levels"/> (the first one is the funnel's base).</summary>
    public static string Render(IReadOnlyList<LevelFigures> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var b = new StringBuilder();
        b.Append(string.Join(',', Columns.Select(c => c.Name))).Append('\n');
        foreach (var l in levels)
        {
            b.Append(string.Join(',', Columns.Select(c => c.Value(l, levels[0])))).Append('\n');
        }

        return b.ToString();
    }

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static string D(double? v) => v is { } d ? Math.Round(d, 4).ToString("0.####", CultureInfo.InvariantCulture) : string.Empty;

    private static string S(long numerator, long denominator) => denominator <= 0 ? string.Empty : D((double)numerator / denominator);

    /// <summary>A text cell: quoted when it holds a comma, a quote or a line break; a leading formula character defused.</summary>
    public static string T(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
        {
            text = "'" + text;
        }

        return text.AsSpan().IndexOfAny(",\"\n\r") >= 0 ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;
    }
}
