/*
 * Turns benchmark reports, and an optional ramp timing file, into a Markdown table and a log-log
 * chart of how each cost grows. Run first gathers every input into one list of series through
 * Read, and writes output only once that has succeeded. Table and Chart then walk the same list
 * and take their slopes from the same least-squares fit, so the two agree. Ours is tied to its
 * bare counterpart by text alone: Read stores a method name from BareOf, and Table looks it up
 * among the series labels, so benchmark titles, labels and that matching must change together.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using ScottPlot;

namespace KitchenFling.Bench;

/// <summary>
/// Writes how each cost grows (docs/scaling.md and its log-log chart docs/scaling.png) from a run of the scaling
/// benchmarks (BenchmarkDotNet's JSON reports) and of bench/ramp-scaling.sh:
/// <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*Scaling*' --job short --exporters json --artifacts DIR</c>, then
/// <c>dotnet run -c Release -- --scaling-report DIR/results RAMP.txt ../docs</c>. The slope is the power of the size
/// the time grows with (log-log least squares): 1 is linear, less is better; for the ramp, the size is the cores.
/// </summary>
public static class ScalingReport
{
    /// <summary>
    /// Type selects the report file and Parameter must equal the benchmark's parameter name as the
    /// report spells it. Read compares Title with "Save" to choose its labels, so renaming that
    /// title changes how its series are labelled and matched. The order here is the order of rows
    /// and legend entries.
    /// </summary>
    private static readonly (string Type, string Parameter, string Title, string Unit)[] Measures =
    [
        ("PhysicsScalingBenchmarks", "Bodies", "Physics step", "bodies"),
        ("SaveScalingBenchmarks", "Kilobytes", "Save", "KB of text"),
        ("AnalyticsScalingBenchmarks", "Records", "Analytics replay", "records"),
        ("LevelBuildScalingBenchmarks", "Pieces", "Level build", "pieces"),
    ];

    /// <summary>Writes the report; returns the exit code (1 when a report is missing).</summary>
    public static int Run(string resultsFolder, string rampFile, string docsFolder, TextWriter output)
    {
        var series = new List<Series>();
        foreach (var (type, parameter, title, unit) in Measures)
        {
            // The leading wildcard admits whatever precedes the class name in the report's file
            // name, such as its namespace.
            var file = Directory.GetFiles(resultsFolder, $"*{type}-report-full-compressed.json").FirstOrDefault();
            // A missing report ends the run before anything is written, so the existing table and
            // chart stay as they were.
            if (file is null)
            {
                output.WriteLine($"scaling report: no results of {type} in {resultsFolder}");
                return 1;
            }

            series.AddRange(Read(file, parameter, title, unit));
        }

        // The ramp is optional: without its file the report is still written and the exit code is
        // still 0.
        if (File.Exists(rampFile))
        {
            // The first line is skipped as a header, and lines without exactly two fields are
            // dropped. The second field is scaled by 1e9 to match the nanoseconds of the other
            // series: "4 1.5" becomes size 4 and 1,500,000,000 ns. Points keep the file's order.
            var points = File.ReadAllLines(rampFile).Skip(1)
                .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(p => p.Length == 2)
                .Select(p => (Size: double.Parse(p[0], CultureInfo.InvariantCulture), Nanoseconds: double.Parse(p[1], CultureInfo.InvariantCulture) * 1e9))
                .ToList();
            series.Add(new Series("Level ramp", "ours", "cores", points, null));
        }

        Directory.CreateDirectory(docsFolder);
        File.WriteAllText(Path.Combine(docsFolder, "scaling.md"), Table(series));
        Chart(series, Path.Combine(docsFolder, "scaling.png"));
        output.WriteLine($"scaling report: {series.Count} series written to {docsFolder}/scaling.md and scaling.png");
        return 0;
    }

    /// <summary>The series of one benchmark class: one per method (and category), its points by the parameter's value.</summary>
    private static IEnumerable<Series> Read(string file, string parameter, string title, string unit)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var rows = new List<(string Name, double Size, double Nanoseconds, double Bytes)>();
        foreach (var b in json.RootElement.GetProperty("Benchmarks").EnumerateArray())
        {
            // Titles containing spaces are reported in single quotes; they must come off for the
            // exact comparisons in BareOf to match.
            var name = b.GetProperty("MethodTitle").GetString()!.Trim('\'');
            // Parameters are joined as name=value pairs with "&", so "Kilobytes=64" yields 64. A
            // report lacking the parameter throws here.
            var size = double.Parse(b.GetProperty("Parameters").GetString()!.Split('&').First(p => p.StartsWith(parameter + "=", StringComparison.Ordinal))[(parameter.Length + 1)..], CultureInfo.InvariantCulture);
            var median = b.GetProperty("Statistics").GetProperty("Median").GetDouble();
            var bytes = b.TryGetProperty("Memory", out var memory) ? memory.GetProperty("BytesAllocatedPerOperation").GetDouble() : 0;
            rows.Add((name, size, median, bytes));
        }

        foreach (var group in rows.GroupBy(r => r.Name))
        {
            // Sorting by size matters twice: Table pairs ours and bare by position, and Chart
            // takes the first point as the smallest size.
            var points = group.OrderBy(r => r.Size).Select(r => (r.Size, r.Nanoseconds)).ToList();
            var baseline = group.Key.Contains("System.Text.Json", StringComparison.Ordinal) || group.Key.StartsWith("bare", StringComparison.Ordinal);
            // Save has two pairs, so its labels keep the method name, as in "Save: save reader".
            // Other measures need only the title, with " (bare)" added for the baseline.
            var label = title == "Save" ? $"{title}: {group.Key}" : baseline ? $"{title} (bare)" : title;
            yield return new Series(label, baseline ? "bare" : "ours", unit, points, BareOf(group.Key, rows));
        }
    }

    /// <summary>The name of the bare method that <paramref name="method"/> is set against, when it is one of ours.</summary>
    private static string? BareOf(string method, List<(string Name, double Size, double Nanoseconds, double Bytes)> rows) => method switch
    {
        "save writer" => "System.Text.Json serialise",
        "save reader" => "System.Text.Json parse",
        _ when method.StartsWith("our step", StringComparison.Ordinal) => rows.Select(r => r.Name).FirstOrDefault(n => n.StartsWith("bare", StringComparison.Ordinal)),
        _ => null,
    };

    /// <summary>The slope of log(time) over log(size) by least squares.</summary>
    private static double Slope(IReadOnlyList<(double Size, double Nanoseconds)> points)
    {
        // The base of the logarithm cancels out in the quotient. Sizes 1 and 10 with times 5 and
        // 50 give slope 1; times 5 and 500 give 2.
        var xs = points.Select(p => Math.Log(p.Size)).ToArray();
        var ys = points.Select(p => Math.Log(p.Nanoseconds)).ToArray();
        var mx = xs.Average();
        var my = ys.Average();
        var num = xs.Zip(ys, (x, y) => (x - mx) * (y - my)).Sum();
        var den = xs.Sum(x => (x - mx) * (x - mx));
        // With a single distinct size there is no spread to fit, and the slope is reported as 0.
        return den == 0 ? 0 : num / den;
    }

    private static string Table(List<Series> series)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# How the costs grow");
        sb.AppendLine();
        sb.AppendLine("Medians of one run of the scaling benchmarks (`bench/*ScalingBenchmarks.cs`, BenchmarkDotNet's short job) and of");
        sb.AppendLine("`bench/ramp-scaling.sh`, on the shared development machine (15 logical cores, other work running: absolute times");
        sb.AppendLine("are noisy, ratios are taken in the same run). The slope is the power of the size the time grows with (least squares on log time over log size):");
        sb.AppendLine("1 is linear, below 1 better than linear; for the ramp the size is the number of cores, and a slope of -1 would be");
        sb.AppendLine("a perfect speed-up. Regenerate: see `ScalingReport` in `bench/ScalingReport.cs`.");
        sb.AppendLine();
        sb.AppendLine("![log-log chart of each cost against its size, relative to the smallest size](scaling.png)");
        sb.AppendLine();
        sb.AppendLine("| measure | size | median | ours / bare | slope |");
        sb.AppendLine("|---|---:|---:|---:|---:|");
        foreach (var s in series)
        {
            // Two ways to find the counterpart: a Save label ends with the bare method's name,
            // while other labels do not contain it, so "Physics step" is matched to "Physics step
            // (bare)".
            var bare = s.BareName is null ? null : series.FirstOrDefault(b => b.Kind == "bare" && b.Label.EndsWith(s.BareName, StringComparison.Ordinal) || (s.BareName.StartsWith("bare", StringComparison.Ordinal) && b.Label == s.Label + " (bare)"));
            var slope = Slope(s.Points);
            for (var i = 0; i < s.Points.Count; i++)
            {
                var (size, ns) = s.Points[i];
                // Points are paired by index, which presumes both series ran the same sizes. The
                // cell stays empty when there is no counterpart or it has fewer points.
                var ratio = bare is not null && i < bare.Points.Count ? (ns / bare.Points[i].Nanoseconds).ToString("0.00", CultureInfo.InvariantCulture) : string.Empty;
                // Label and slope belong to the whole series, so only its first row shows them.
                sb.AppendLine(CultureInfo.InvariantCulture, $"| {(i == 0 ? s.Label : string.Empty)} | {size:0.##} {s.Unit} | {Time(ns)} | {ratio} | {(i == 0 ? slope.ToString("0.00", CultureInfo.InvariantCulture) : string.Empty)} |");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Arms are tried from the largest unit down, on the unrounded value: 1,234,567 ns gives "1.23
    /// ms".
    /// </summary>
    private static string Time(double ns) => ns switch
    {
        >= 1e9 => (ns / 1e9).ToString("0.00 's'", CultureInfo.InvariantCulture),
        >= 1e6 => (ns / 1e6).ToString("0.00 'ms'", CultureInfo.InvariantCulture),
        >= 1e3 => (ns / 1e3).ToString("0.0 'us'", CultureInfo.InvariantCulture),
        _ => ns.ToString("0 'ns'", CultureInfo.InvariantCulture),
    };

    /// <summary>Each series against its size, both relative to its smallest size, on log-log axes, with the line of linear growth.</summary>
    private static void Chart(List<Series> series, string path)
    {
        var plot = new Plot();
        // The plot's axes are linear and the data are already log10 values, so y = x from 0 to 3
        // draws linear growth up to a thousandfold.
        var reference = new[] { 0.0, Math.Log10(1000) };
        var line = plot.Add.Scatter(reference, reference);
        line.LegendText = "linear (slope 1)";
        line.LineStyle.Pattern = LinePattern.Dotted;
        line.Color = Colors.Gray;
        line.MarkerSize = 0;
        foreach (var s in series)
        {
            // Dividing by the first point starts each curve at (0, 0), which makes costs of
            // different units and magnitudes comparable by steepness.
            var (size0, ns0) = s.Points[0];
            var xs = s.Points.Select(p => Math.Log10(p.Size / size0)).ToArray();
            var ys = s.Points.Select(p => Math.Log10(p.Nanoseconds / ns0)).ToArray();
            var scatter = plot.Add.Scatter(xs, ys);
            scatter.LegendText = $"{s.Label} ({s.Unit}), slope {Slope(s.Points).ToString("0.00", CultureInfo.InvariantCulture)}";
            if (s.Kind == "bare")
            {
                scatter.LineStyle.Pattern = LinePattern.Dashed;
            }
        }

        // Turns a log10 tick position back into a factor: 2 is labelled "100" and -1 "0.1".
        // Whole-number ticks keep the labels on powers of ten.
        static string Power(double v) => Math.Pow(10, v).ToString("0.##", CultureInfo.InvariantCulture);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = Power, IntegerTicksOnly = true, MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator() };
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = Power, IntegerTicksOnly = true, MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator() };
        plot.XLabel("size, relative to the smallest (log)");
        plot.YLabel("median time, relative to the smallest size (log)");
        plot.Title("How each cost grows");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 1100, 750);
    }

    /// <summary>
    /// Kind is "ours" or "bare" and decides both the lookup in Table and the dashes in Chart.
    /// BareName holds a benchmark method's name, not a series label, and is null where there is
    /// nothing to compare with.
    /// </summary>
    private sealed record Series(string Label, string Kind, string Unit, IReadOnlyList<(double Size, double Nanoseconds)> Points, string? BareName);
}
