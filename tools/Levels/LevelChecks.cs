using System.Diagnostics;
using System.Reflection;
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Progress;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Diagnostics;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// <c>--check-levels</c>: reads every level file and replays each one's stored solution headless, reporting what it
/// used; with <c>--ramp</c> it also measures each level's difficulty (<see cref="LevelRamp"/>) and prints the table.
/// With <c>--level N</c> only that level is checked. A level passes only with a proof mark that matches its content
/// (<see cref="ProofMark"/>); with <c>--prove</c> each level whose solution passes gets its mark stored in its file.
/// The ramp's levels are measured in parallel, one child process
/// of this program per level (each headless play is independent, but the game's events are process-wide).
/// </summary>
public static partial class LevelChecks
{
    /// <summary>
    /// Runs the check. Prints, per level, <c>level 07 ok: won in 1 throw, 2.9 s</c> (or the fault as
    /// <c>file(line,col): message</c>) with a line of what the solution used, one per unused piece and one per enemy
    /// that dies by itself before any throw, then the ramp table when asked (and its chart, with
    /// <paramref name="plotFile"/>). Returns 1 when any level is invalid, has no solution, its solution does not win or
    /// leaves a hazard or mechanism unused, an enemy dies by itself, or it misses its ramp bar; else 0.
    /// </summary>
    /// <param name="output">Where the report goes.</param>
    /// <param name="ramp">Also measure the difficulty ramp.</param>
    /// <param name="onlyLevel">Check only this level index, or null for all.</param>
    /// <param name="levelsFolder">The level folder (default: the shipped levels).</param>
    /// <param name="parallel">
    /// Measure the ramp in child processes of this program (only the program itself asks for it: it can start itself
    /// with the same options, a test host cannot).
    /// </param>
    /// <param name="plotFile">With <paramref name="ramp"/>: write the ramp's chart to this PNG file.</param>
    /// <param name="prove">Store a proof mark in each level file whose solution passes (instead of asking for one).</param>
    /// <param name="clock">The clock of the progress's estimate of the time left (the system's by default).</param>
    public static int Run(TextWriter output, bool ramp = false, int? onlyLevel = null, string? levelsFolder = null, bool parallel = false, string? plotFile = null, bool prove = false, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var folder = levelsFolder ?? LevelCatalog.DefaultFolder;
        var entries = LevelCatalog.ReadFolder(folder);
        if (entries.Count == 0)
        {
            output.WriteLine($"no level files in {folder}");
            return 1;
        }

        if (onlyLevel is { } only && (only < 0 || only >= entries.Count))
        {
            output.WriteLine($"error: there is no level {only} (levels 0..{entries.Count - 1})");
            return 2;
        }

        var indices = onlyLevel is { } o ? [o] : Enumerable.Range(0, entries.Count).ToArray();
        var self = parallel && ramp && indices.Length > 1 ? SelfCommand() : null;

        // The ramp's drags are the long work: a bar on a terminal, plain lines on a pipe (a parent reads a child's).
        var totals = indices.Select(i => ramp && entries[i].Definition is { } d ? LevelRamp.DragsFor(d) : 0).ToArray();
        var label = indices.Length == 1 ? $"level {indices[0]:00} ramp" : "measuring the ramp";
        var progress = ramp && totals.Sum() > 0 ? ProgressBar.For(output, label, totals.Sum(), "drags", clock) : null;
        var reports = self is { } command ? RunChildren(command, indices, levelsFolder, totals, progress) : CheckInProcess(entries, indices, ramp, prove, totals, progress);
        progress?.Finish();

        var failed = new bool[reports.Length];
        for (var k = 0; k < reports.Length; k++)
        {
            foreach (var line in reports[k].Lines)
            {
                // A report may run over several lines; what it quotes of a level file is escaped line by line, so a
                // file cannot drive the terminal.
                output.WriteLine(string.Join('\n', line.Split('\n').Select(SafeText.Escape)));
            }

            failed[k] = !reports[k].Ok;
        }

        if (ramp)
        {
            var rows = JudgeRamp(entries, indices, reports, failed);
            output.WriteLine(LevelRamp.Header());
            foreach (var row in rows)
            {
                output.WriteLine(SafeText.Escape(row.Text));
            }

            if (plotFile is not null)
            {
                try
                {
                    RampChart.Write(plotFile, rows.Select(r => r.Point).ToList(), entries.Count);
                    output.WriteLine($"ramp chart: {plotFile}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    output.WriteLine($"error: the ramp chart could not be written to {plotFile}: {e.Message}");
                    return 1;
                }
            }
        }

        var failures = failed.Count(f => f);
        output.WriteLine(failures == 0 ? $"all {indices.Length} levels ok" : $"{failures} of {indices.Length} levels failed");
        return failures == 0 ? 0 : 1;
    }

    // Judges each measured level against its bar, with the level before it where that was measured too; a level that
    // misses its bar (or was not measured) is marked failed.
    private static List<(string Text, RampPoint Point)> JudgeRamp(List<LevelFileEntry> entries, int[] indices, Report[] reports, bool[] failed)
    {
        var measured = new Dictionary<int, RampResult>();
        for (var k = 0; k < indices.Length; k++)
        {
            if (reports[k].Ramp is { } r)
            {
                measured[indices[k]] = r;
            }
        }

        var rows = new List<(string, RampPoint)>();
        for (var k = 0; k < indices.Length; k++)
        {
            var index = indices[k];
            var name = entries[index].Definition?.Name ?? entries[index].DisplayName;
            if (!measured.TryGetValue(index, out var result))
            {
                failed[k] = true;
                continue;
            }

            var before = measured.GetValueOrDefault(index - 1);
            var (ok, verdict) = LevelRamp.Judge(result, index, entries.Count, before);
            failed[k] |= !ok;
            rows.Add((LevelRamp.Row(index, name, result, verdict), new RampPoint(index, result.RandomShare, ok)));
        }

        return rows;
    }

    private static Report[] CheckInProcess(List<LevelFileEntry> entries, int[] indices, bool ramp, bool prove, int[] totals, ProgressBar? progress)
    {
        var reports = new Report[indices.Length];
        var before = 0;
        for (var k = 0; k < indices.Length; k++)
        {
            var at = before;
            reports[k] = CheckOne(entries, indices[k], ramp, prove, progress is null ? null : done => progress.Report(at + done));
            before += totals[k];
        }

        return reports;
    }

    private static Report CheckOne(List<LevelFileEntry> entries, int index, bool ramp, bool prove, Action<int>? thrown = null)
    {
        var lines = new List<string>();
        var line = LevelCheck.Check(entries[index], out var ok);
        lines.Add($"level {index:00} {line}");
        if (ok && entries[index].Definition is { } proven)
        {
            var fault = LevelCheck.ProofFault(proven, index);
            if (prove && fault is not null)
            {
                try
                {
                    proven.ToDocument().AsProven().Save(entries[index].Path);
                    lines.Add($"{LevelCheck.Indent}proven: the proof mark is stored in {entries[index].DisplayName}");
                }
                catch (IOException e)
                {
                    lines.Add($"{LevelCheck.Indent}{entries[index].DisplayName}: the proof mark cannot be stored: {e.Message}");
                    ok = false;
                }
            }
            else if (fault is not null)
            {
                lines[0] = $"level {index:00} not proven: {line[(line.IndexOf(':', StringComparison.Ordinal) + 2)..]}";
                lines.Add(LevelCheck.Indent + fault);
                ok = false;
            }
        }

        if (entries[index].Definition is { } checkedLevel)
        {
            foreach (var fault in LevelCheck.IdleFaults(checkedLevel))
            {
                lines.Add(LevelCheck.Indent + fault);
                ok = false;
            }
        }

        RampResult? measured = null;
        if (ramp && entries[index].Definition is { } level)
        {
            measured = LevelRamp.Measure(level, thrown: thrown);

            // Alone, a level is held to the bars it can be judged by without the level before it.
            ok &= LevelRamp.Judge(measured, index, entries.Count).Ok;
        }

        return new Report(ok, lines, measured);
    }

    private static Report[] RunChildren((string File, string[] Prefix) self, int[] indices, string? levelsFolder, int[] totals, ProgressBar? progress)
    {
        var reports = new Report[indices.Length];
        var done = new int[indices.Length];
        var sync = new object();
        Parallel.For(0, indices.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, k =>
        {
            var start = new ProcessStartInfo(self.File)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in self.Prefix)
            {
                start.ArgumentList.Add(a);
            }

            foreach (var a in new[] { "--headless", "--check-levels", "--ramp", "--level", indices[k].ToString(System.Globalization.CultureInfo.InvariantCulture) })
            {
                start.ArgumentList.Add(a);
            }

            if (levelsFolder is not null)
            {
                start.ArgumentList.Add("--levels");
                start.ArgumentList.Add(Path.GetFullPath(levelsFolder));
            }

            using var child = Process.Start(start)!;
            var errors = child.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            RampResult? measured = null;
            string? l;
            while ((l = child.StandardOutput.ReadLine()) is not null)
            {
                if (l.Length == 0)
                {
                    continue;
                }

                // The child's progress (its output is a pipe, so plain lines): "level 04 ramp: 31/309 drags (10%), ...".
                var m = ChildProgress().Match(l);
                if (m.Success)
                {
                    lock (sync)
                    {
                        done[k] = Math.Min(totals[k], int.Parse(m.Groups["done"].Value, System.Globalization.CultureInfo.InvariantCulture));
                        progress?.Report(done.Sum(), $"{done.Where((d, i) => d >= totals[i]).Count()} of {indices.Length} levels measured");
                    }
                }
                else if (RampResult.TryParse(l, out var at, out var r) && at == indices[k])
                {
                    measured = r;
                }
                else if (!l.StartsWith("all ", StringComparison.Ordinal) && !l.Contains(" levels failed", StringComparison.Ordinal) && !l.StartsWith("ramp", StringComparison.Ordinal))
                {
                    lines.Add(l);
                }
            }

            child.WaitForExit();
            lock (sync)
            {
                done[k] = totals[k];
                progress?.Report(done.Sum(), $"{done.Where((d, i) => d >= totals[i]).Count()} of {indices.Length} levels measured");
            }

            if (child.ExitCode is not (0 or 1))
            {
                lines.Add($"level {indices[k]:00} the check stopped with exit code {child.ExitCode}: {errors.Result.Trim()}");
            }

            reports[k] = new Report(child.ExitCode == 0, lines, measured);
        });

        return reports;
    }

    /// <summary>How to start this program again: its executable and the arguments before its own, or null when it cannot.</summary>
    internal static (string File, string[] Prefix)? SelfCommand()
    {
        var entry = Assembly.GetEntryAssembly();
        var path = Environment.ProcessPath;
        if (entry is null || path is null)
        {
            return null;
        }

        var host = Path.GetFileNameWithoutExtension(path);
        return string.Equals(host, "dotnet", StringComparison.OrdinalIgnoreCase) ? (path, [entry.Location]) : (path, []);
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"^level \d+ ramp: (?<done>\d+)/\d+ drags", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex ChildProgress();

    // What the check of one level printed, whether it passed (the ramp's bars that need no other level included), and
    // its ramp when measured.
    private sealed record Report(bool Ok, List<string> Lines, RampResult? Ramp);
}
