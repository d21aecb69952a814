using System.Globalization;
using ScottPlot;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// The ramp as a chart: one bar per level, the share of random drags that won it (green when the level meets its bar,
/// red when it misses it), with the bars as lines: the least share of the first levels, the least share of the levels
/// between, the most the last levels may have, and for each level between the first and the last ones the most it may
/// have (the level before plus the climb).
/// </summary>
public static class RampChart
{
    /// <summary>Size of the chart, pixels.</summary>
    public const int Width = 1200;

    /// <inheritdoc cref="Width"/>
    public const int Height = 640;

    /// <summary>Writes the chart of <paramref name="points"/> (levels of a list of <paramref name="count"/>) to <paramref name="file"/> as a PNG.</summary>
    public static void Write(string file, IReadOnlyList<RampPoint> points, int count)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(points);
        var full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }

        using var plot = Build(points, count);

        // Written beside the target under a name nobody can guess and moved over it, so a failed write leaves no half
        // chart and a planted file is never written through.
        var temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            plot.SavePng(temp, Width, Height);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>The chart of <paramref name="points"/>, not yet drawn.</summary>
    public static Plot Build(IReadOnlyList<RampPoint> points, int count)
    {
        ArgumentNullException.ThrowIfNull(points);
        var plot = new Plot();
        var good = Color.FromHex("#5BAA3C");
        var bad = Color.FromHex("#D9482B");
        var line = Color.FromHex("#3A3A3A");

        var bars = points.Select(p => new Bar
        {
            Position = p.Index + 1,
            Value = p.Share * 100,
            FillColor = p.Ok ? good : bad,
            LineWidth = 0,
            Label = (p.Share * 100).ToString("0.0", CultureInfo.InvariantCulture),
        }).ToList();
        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 13;

        var easyEnd = LevelRamp.EasyCount;
        var hardStart = count - LevelRamp.HardCount;
        Segment(plot, 0.5, easyEnd + 0.5, LevelRamp.EasyShare, line, LinePattern.Solid, Text($"levels 1-{easyEnd}: at least {LevelRamp.EasyShare * 100:0.#}%"));
        if (hardStart > easyEnd)
        {
            Segment(plot, easyEnd + 0.5, hardStart + 0.5, LevelRamp.MiddleShare, line, LinePattern.Solid, Text($"levels {easyEnd + 1}-{hardStart}: at least {LevelRamp.MiddleShare * 100:0.#}%"));
        }

        Segment(plot, Math.Max(easyEnd, hardStart) + 0.5, count + 0.5, LevelRamp.HardShare, bad, LinePattern.Dashed, Text($"levels {hardStart + 1}-{count}: at most {LevelRamp.HardShare * 100:0.#}%"));

        // The most each level between may have: the level before plus the climb.
        var byIndex = points.ToDictionary(p => p.Index);
        var labelled = false;
        for (var i = easyEnd; i < hardStart; i++)
        {
            if (byIndex.TryGetValue(i - 1, out var before) && byIndex.ContainsKey(i))
            {
                var most = before.Share + LevelRamp.MaxClimb;
                var seg = Segment(plot, i + 0.6, i + 1.4, most, Color.FromHex("#E0A100"), LinePattern.Dotted, labelled ? null : Text($"levels {easyEnd + 1}-{hardStart}: at most the level before + {LevelRamp.MaxClimb * 100:0} points"));
                seg.LineWidth = 3;
                labelled = true;
            }
        }

        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            Enumerable.Range(1, count).Select(i => (double)i).ToArray(),
            Enumerable.Range(1, count).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray());
        var top = Math.Max(LevelRamp.EasyShare * 100, points.Count == 0 ? 0 : points.Max(p => p.Share * 100));
        plot.Axes.SetLimits(0.3, count + 0.7, 0, (top * 1.12) + 1);
        plot.Title("Difficulty ramp: share of random drags that win each level");
        plot.XLabel("level");
        plot.YLabel("random drags that win (%)");
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static ScottPlot.Plottables.LinePlot Segment(Plot plot, double x1, double x2, double share, Color color, LinePattern pattern, string? legend)
    {
        var y = share * 100;
        var seg = plot.Add.Line(x1, y, x2, y);
        seg.LineColor = color;
        seg.LineWidth = 2;
        seg.LinePattern = pattern;
        seg.MarkerSize = 0;
        if (legend is not null)
        {
            seg.LegendText = legend;
        }

        return seg;
    }
}
