using System.Diagnostics;
using System.Reflection;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// <c>--check-levels</c>: reads every level file and replays each one's stored solution headless, reporting what it
/// used; with <c>--ramp</c> it also measures each level's difficulty (<see cref="LevelRamp"/>) and prints the table.
/// With <c>--level N</c> only that level is checked. A level passes only with a proof mark that matches its content
/// (<see cref="ProofMark"/>); with <c>--prove</c> each level whose solution passes gets its mark stored in its file.
/// The ramp's levels are measured in parallel, one child process
/// of this program per level (each headless play is independent, but the game's events are process-wide).
/// </summary>
public static class LevelChecks
{
    /// <summary>Prefix of the ramp table's rows.</summary>
    public const string RampRowPrefix = "ramp ";

    /// <summary>
    /// Runs the check. Prints, per level, <c>level 07 ok: won in 1 throw, 2.9 s</c> (or the fault as
    /// <c>file(line,col): message</c>) with a line of what the solution used, one per unused piece and one per enemy
    /// that dies by itself before any throw, then the ramp table when asked. Returns 1 when any level is invalid, has
    /// no solution, its solution does not win or leaves a hazard or mechanism unused, an enemy dies by itself, or it
    /// misses its ramp bar; else 0.
    /// </summary>
    /// <param name="output">Where the report goes.</param>
    /// <param name="ramp">Also measure the difficulty ramp.</param>
    /// <param name="onlyLevel">Check only this level index, or null for all.</param>
    /// <param name="levelsFolder">The level folder (default: the shipped levels).</param>
    /// <param name="parallel">Measure the ramp in child processes when this program can start itself.</param>
    /// <param name="prove">Store a proof mark in each level file whose solution passes (instead of asking for one).</param>
    public static int Run(TextWriter output, bool ramp = false, int? onlyLevel = null, string? levelsFolder = null, bool parallel = true, bool prove = false)
    {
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
        var reports = self is { } command ? RunChildren(command, indices, levelsFolder) : indices.Select(i => CheckOne(entries, i, ramp, prove)).ToArray();

        var failed = 0;
        var rows = new List<string>();
        foreach (var r in reports)
        {
            foreach (var line in r.Lines)
            {
                if (line.StartsWith(RampRowPrefix, StringComparison.Ordinal))
                {
                    rows.Add(line);
                }
                else
                {
                    output.WriteLine(line);
                }
            }

            if (!r.Ok)
            {
                failed++;
            }
        }

        if (ramp)
        {
            output.WriteLine(LevelRamp.Header());
            foreach (var row in rows)
            {
                output.WriteLine(row);
            }
        }

        output.WriteLine(failed == 0 ? $"all {indices.Length} levels ok" : $"{failed} of {indices.Length} levels failed");
        return failed == 0 ? 0 : 1;
    }

    private static Report CheckOne(List<LevelFileEntry> entries, int index, bool ramp, bool prove)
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

        if (ramp && entries[index].Definition is { } level)
        {
            var result = LevelRamp.Measure(level);
            var (rampOk, verdict) = LevelRamp.Judge(result, index, entries.Count);
            lines.Add(LevelRamp.Row(index, level.Name, result, verdict));
            ok &= rampOk;
        }

        return new Report(ok, lines);
    }

    private static Report[] RunChildren((string File, string[] Prefix) self, int[] indices, string? levelsFolder)
    {
        var reports = new Report[indices.Length];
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
            var text = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var lines = text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Where(l => !l.StartsWith("all ", StringComparison.Ordinal) && !l.Contains(" levels failed", StringComparison.Ordinal) && !l.StartsWith("ramp:", StringComparison.Ordinal))
                .ToList();
            if (child.ExitCode is not (0 or 1))
            {
                lines.Add($"level {indices[k]:00} the check stopped with exit code {child.ExitCode}: {errors.Result.Trim()}");
            }

            reports[k] = new Report(child.ExitCode == 0, lines);
        });

        return reports;
    }

    /// <summary>How to start this program again: its executable and the arguments before its own, or null when it cannot.</summary>
    private static (string File, string[] Prefix)? SelfCommand()
    {
        var entry = Assembly.GetEntryAssembly();
        var path = Environment.ProcessPath;
        // Only the program that offers these options (it references this assembly) can be started with them again.
        var tools = typeof(LevelChecks).Assembly.GetName().Name;
        if (entry is null || path is null || (entry != typeof(LevelChecks).Assembly && !entry.GetReferencedAssemblies().Any(a => a.Name == tools)))
        {
            return null;
        }

        var host = Path.GetFileNameWithoutExtension(path);
        return string.Equals(host, "dotnet", StringComparison.OrdinalIgnoreCase) ? (path, [entry.Location]) : (path, []);
    }

    private sealed record Report(bool Ok, List<string> Lines);
}
