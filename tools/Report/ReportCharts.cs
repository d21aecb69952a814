using System.Globalization;
using ScottPlot;

namespace KitchenFling.Tools.Report;

/// <summary>
/// The page's charts, drawn with ScottPlot as SVG. Levels stand along the bottom in play order, labelled by their
/// number; a figure that was not measured (no try, no win) has no bar. No text from the records is drawn into a
/// chart: labels are numbers and the report's own words.
/// </summary>
public static partial class ReportCharts
{
    /// <summary>Width of a chart, pixels.</summary>
    public const int Width = 960;

    /// <summary>Height of a chart, pixels.</summary>
    public const int Height = 380;

    public static readonly Color Green = Color.FromHex("#4E9F3D");
    public static readonly Color Red = Color.FromHex("#C8442B");
    public static readonly Color Blue = Color.FromHex("#3C6E9F");
    public static readonly Color Orange = Color.FromHex("#E08A1E");
    public static readonly Color Grey = Color.FromHex("#8C8C8C");
    public static readonly Color Purple = Color.FromHex("#7B4F9D");
    public static readonly Color Brown = Color.FromHex("#8A5A3B");
    public static readonly Color Teal = Color.FromHex("#2A9D8F");
    public static readonly Color Light = Color.FromHex("#C9C9C9");

    /// <summary>The ends of a try in the order the stacked bars and the table show them, with their colours.</summary>
    public static readonly IReadOnlyList<(string Name, Func<LevelFigures, long> Count, Color Color)> Ends =
    [
        ("won", l => l.EndWon, Green),
        ("knife", l => l.EndKnife, Red),
        ("blender", l => l.EndBlender, Purple),
        ("pot", l => l.EndPot, Blue),
        ("out of bounds", l => l.EndOutOfBounds, Orange),
        ("stuck", l => l.EndStuck, Brown),
        ("other loss", l => l.EndOther, Teal),
        ("lost, how not recorded", l => l.EndUnrecorded, Light),
        ("left mid-run", l => l.EndLeft, Grey),
    ];

    /// <summary>Players who started each level as a share of those who started the first.</summary>
    public static string Funnel(IReadOnlyList<LevelFigures> levels)
    {
        using var plot = Start(levels, "Players who started each level (share of those who started the first)", "players (%)");
        var first = levels.Count == 0 ? 0 : levels[0].Players;
        Bars(plot, levels, l => Rate.Percent(l.Players, first), Blue, l => Rate.Count(l.Players));
        return Finish(plot, levels, 100);
    }

    /// <summary>Win rate per try and first-try win rate.</summary>
    public static string WinRates(IReadOnlyList<LevelFigures> levels)
    {
        using var plot = Start(levels, "Win rate per try and first-try win rate", "wins (%)");
        Bars(plot, levels, l => Rate.Percent(l.Wins, l.Tries), Green, null, -0.2, 0.38);
        Bars(plot, levels, l => Rate.Percent(l.FirstTryWins, l.Players), Orange, null, 0.2, 0.38);
        Legend(plot, ("wins per try", Green), ("players whose first try won", Orange));
        return Finish(plot, levels, 100);
    }

    /// <summary>Tries to the first win: median and 90th percentile.</summary>
    public static string TriesToWin(IReadOnlyList<LevelFigures> levels)
    {
        using var plot = Start(levels, "Tries to the first win (players who won)", "tries");
        Bars(plot, levels, l => l.TriesToWinMedian, Blue, null, -0.2, 0.38);
        Bars(plot, levels, l => l.TriesToWinP90, Purple, null, 0.2, 0.38);
        Legend(plot, ("median", Blue), ("90th percentile", Purple));
        return Finish(plot, levels, null);
    }

    /// <summary>Seconds per try and seconds to the first win (medians).</summary>
    public static string Seconds(IReadOnlyList<LevelFigures> levels)
    {
        using var plot = Start(levels, "Seconds of play: per try, and up to the first win (medians)", "seconds of game time");
        Bars(plot, levels, l => l.SecondsPerTryMedian, Teal, null, -0.2, 0.38);
        Bars(plot, levels, l => l.SecondsToWinMedian, Brown, null, 0.2, 0.38);
        Legend(plot, ("per try (tries that ended)", Teal), ("to the first win", Brown));
        return Finish(plot, levels, null);
    }

    /// <summary>Where runs end: each level's tries as shares, stacked by how they ended.</summary>
    public static string WhereRunsEnd(IReadOnlyList<LevelFigures> levels)
    {
        using var plot = Start(levels, "Where runs end (share of each level's tries)", "tries (%)");
        var bars = new List<Bar>();
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (l.Tries == 0)
            {
                continue;
            }

            double bottom = 0;
            foreach (var (_, count, color) in Ends)
            {
                var share = 100.0 * count(l) / l.Tries;
                if (share <= 0)
                {
                    continue;
                }

                bars.Add(new Bar { Position = i + 1, ValueBase = bottom, Value = bottom + share, FillColor = color, LineWidth = 0, Size = 0.7 });
                bottom += share;
            }
        }

        plot.Add.Bars(bars);
        Legend(plot, Ends.Select(e => (e.Name, e.Color)).ToArray());
        return Finish(plot, levels, 100, legendOutside: true);
    }

    /// <summary>Hints taken: the share of each level's players who took one, and hints per 100 players.</summary>
    public static string Hints(IReadOnlyList<LevelFigures> levels)
    {
        using var plot = Start(levels, "Hints taken (\"HintShown\")", "players (%)");
        Bars(plot, levels, l => Rate.Percent(l.HintPlayers, l.Players), Orange, l => Rate.Count(l.Hints));
        Legend(plot, ("players who took a hint (label: hints taken)", Orange));
        return Finish(plot, levels, null);
    }

    /// <summary>Sessions by the interstitials they showed.</summary>
    public static string Interstitials(SessionFigures sessions)
    {
        ArgumentNullException.ThrowIfNull(sessions);
        var plot = NewPlot();
        try
        {
            var bars = sessions.Histogram.Select(h => new Bar
            {
                Position = h.Shown,
                Value = 100.0 * h.Sessions / Math.Max(1, sessions.Sessions),
                FillColor = Blue,
                LineWidth = 0,
                Label = h.Sessions.ToString(CultureInfo.InvariantCulture),
            }).ToList();
            var barPlot = plot.Add.Bars(bars);
            barPlot.ValueLabelStyle.FontSize = 12;
            plot.Title("Interstitials per session (label: sessions)");
            plot.XLabel("interstitials shown in the session");
            plot.YLabel("sessions (%)");
            var top = bars.Count == 0 ? 10 : bars.Max(b => b.Value);
            var last = bars.Count == 0 ? 1 : bars.Max(b => b.Position);
            plot.Axes.SetLimits(-0.7, last + 0.7, 0, (top * 1.15) + 1);
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
                Enumerable.Range(0, (int)last + 1).Select(i => (double)i).ToArray(),
                Enumerable.Range(0, (int)last + 1).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray());
            return Svg(plot);
        }
        finally
        {
            plot.Dispose();
        }
    }

    /// <summary>The observed win rate per try beside what the ramp predicts for it; disagreeing levels in red.</summary>
    public static string Ramp(IReadOnlyList<LevelFigures> levels)
    {
        using var plot = Start(levels, "Observed win rate per try and the ramp's prediction (red: they disagree)", "wins per try (%)");
        var observed = new List<Bar>();
        var predicted = new List<Bar>();
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (Rate.Percent(l.Wins, l.Tries) is { } rate)
            {
                observed.Add(new Bar { Position = i + 1 - 0.2, Value = rate, FillColor = l.Verdict is null ? Blue : l.Verdict.Disagrees ? Red : Green, LineWidth = 0, Size = 0.38 });
            }

            if (l.Verdict is { } v)
            {
                predicted.Add(new Bar { Position = i + 1 + 0.2, Value = v.Expected * 100, FillColor = Grey, LineWidth = 0, Size = 0.38 });
            }
        }

        plot.Add.Bars(observed);
        plot.Add.Bars(predicted);
        var items = new List<(string, Color)>();
        if (levels.Any(l => l.Verdict is null && l.Tries > 0))
        {
            items.Add(("observed, not judged", Blue));
        }

        if (levels.Any(l => l.Verdict is { Disagrees: false }))
        {
            items.Add(("observed, agrees with the ramp", Green));
        }

        if (levels.Any(l => l.Verdict is { Disagrees: true }))
        {
            items.Add(("observed, disagrees with the ramp", Red));
        }

        if (predicted.Count > 0)
        {
            items.Add(("the ramp's prediction (its share of random drags that win, scaled)", Grey));
        }

        Legend(plot, items.ToArray());
        return Finish(plot, levels, null);
    }

    /// <summary>Level labels: the number, with a letter where two ids share a number (a level changed or inserted).</summary>
    public static List<string> Labels(IReadOnlyList<LevelFigures> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var labels = new List<string>(levels.Count);
        for (var i = 0; i < levels.Count; i++)
        {
            var same = levels.Count(l => l.Number == levels[i].Number);
            var nth = levels.Take(i).Count(l => l.Number == levels[i].Number);
            labels.Add(levels[i].Number.ToString(CultureInfo.InvariantCulture) + (same > 1 ? ((char)('a' + Math.Min(nth, 25))).ToString() : string.Empty));
        }

        return labels;
    }

    /// <summary>The sans-serif typeface the charts use: the first of a few common ones the system has, else ScottPlot's choice.</summary>
    public static string? FontName { get; } = new[] { "DejaVu Sans", "Liberation Sans", "Noto Sans", "Arial", "Helvetica", "Segoe UI" }.FirstOrDefault(SkiaSharp.SKFontManager.Default.FontFamilies.Contains);

    /// <summary>A new plot in the report's typeface.</summary>
    public static Plot NewPlot()
    {
        var plot = new Plot();
        if (FontName is { } name)
        {
            plot.Font.Set(name);
        }

        return plot;
    }

    /// <summary>The SVG of <paramref name="plot"/>, its typeface followed by the generic sans-serif for browsers without it.</summary>
    public static string Svg(Plot plot)
    {
        ArgumentNullException.ThrowIfNull(plot);
        var svg = ClipIds().Replace(plot.GetSvgXml(Width, Height), new ClipRenumbering().Next);
        return FontName is { } name ? svg.Replace($"font-family=\"{name}\"", $"font-family=\"{name}, Arial, Helvetica, sans-serif\"", StringComparison.Ordinal) : svg;
    }

    // The SVG writer numbers its clip paths from a counter that lives as long as the process; each chart numbers its
    // own from 0, so the same figures always give the same text.
    [System.Text.RegularExpressions.GeneratedRegex("cl_[0-9a-fA-F]+", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex ClipIds();

    private static Plot Start(IReadOnlyList<LevelFigures> levels, string title, string yLabel)
    {
        var plot = NewPlot();
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(yLabel);
        var labels = Labels(levels);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            Enumerable.Range(1, levels.Count).Select(i => (double)i).ToArray(),
            labels.ToArray());
        return plot;
    }

    private static void Bars(Plot plot, IReadOnlyList<LevelFigures> levels, Func<LevelFigures, double?> value, Color color, Func<LevelFigures, string>? label, double offset = 0, double size = 0.7)
    {
        var bars = new List<Bar>();
        for (var i = 0; i < levels.Count; i++)
        {
            if (value(levels[i]) is { } v && double.IsFinite(v))
            {
                bars.Add(new Bar { Position = i + 1 + offset, Value = v, FillColor = color, LineWidth = 0, Size = size, Label = label?.Invoke(levels[i]) ?? string.Empty });
            }
        }

        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 11;
    }

    private static void Legend(Plot plot, params (string Text, Color Color)[] items)
    {
        foreach (var (text, color) in items)
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = text, FillColor = color, LineWidth = 0 });
        }

        plot.ShowLegend(Alignment.UpperRight);
    }

    private static string Finish(Plot plot, IReadOnlyList<LevelFigures> levels, double? top, bool legendOutside = false)
    {
        var highest = 1.0;
        foreach (var p in plot.GetPlottables())
        {
            if (p is ScottPlot.Plottables.BarPlot bars)
            {
                foreach (var b in bars.Bars)
                {
                    highest = Math.Max(highest, b.Value);
                }
            }
        }

        var limit = top ?? (highest * 1.15);
        plot.Axes.SetLimits(0.3, Math.Max(1, levels.Count) + 0.7 + (legendOutside ? Math.Max(2, levels.Count * 0.28) : 0), 0, Math.Max(limit, highest * 1.08));
        return Svg(plot);
    }

    private sealed class ClipRenumbering
    {
        private readonly Dictionary<string, string> _ids = new(StringComparer.Ordinal);

        public string Next(System.Text.RegularExpressions.Match m)
        {
            if (!_ids.TryGetValue(m.Value, out var id))
            {
                id = "cl_" + _ids.Count.ToString(CultureInfo.InvariantCulture);
                _ids.Add(m.Value, id);
            }

            return id;
        }
    }
}
