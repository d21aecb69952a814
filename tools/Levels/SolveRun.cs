using System.Globalization;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Diagnostics;
using KitchenFling.Tools.Play;
using KitchenFling.Tools.Progress;
using Tovenrik.Runtime.Input;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// The program's <c>--solve N</c>: a search for a winning drag of one level, printed as a "solution" field; with
/// <c>--store</c> the solution and its proof mark are written into the level file (in the canonical form).
/// </summary>
public static class SolveRun
{
    /// <summary>
    /// Searches headless for a winning input for level <paramref name="levelIndex"/> and prints it as a "solution"
    /// field; with <paramref name="store"/> writes it into the level's file with its proof mark, once the level check
    /// passes with it. A progress bar shows each step of the search (<paramref name="clock"/> times its estimate).
    /// </summary>
    /// <param name="levelIndex">The level to solve.</param>
    /// <param name="output">Where the result goes (standard output).</param>
    /// <param name="levelsFolder">The level folder (default: the shipped levels).</param>
    /// <param name="store">Whether to write the solution into the level's file.</param>
    /// <param name="clock">The clock of the progress bar (the system's when null).</param>
    /// <param name="progress">Where the search's progress goes when the output is no terminal (standard error; the process's when null).</param>
    public static int RunSolve(int levelIndex, TextWriter output, string? levelsFolder = null, bool store = false, TimeProvider? clock = null, TextWriter? progress = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        progress ??= Console.Error;
        var entries = LevelCatalog.ReadFolder(levelsFolder ?? LevelCatalog.DefaultFolder);
        if (levelIndex < 0 || levelIndex >= entries.Count)
        {
            output.WriteLine($"error: there is no level {levelIndex} (levels 0..{entries.Count - 1})");
            return 2;
        }

        var entry = entries[levelIndex];
        if (entry.Definition is not { } level)
        {
            output.WriteLine(entry.Error!.Message);
            return 1;
        }

        // A bar for each step of the search; the better plays it finds are told above it on a terminal, else on
        // standard error as before.
        var bar = ProgressBar.For(output, "solve", 1, "plays", clock);
        var stage = string.Empty;
        var found = LevelSolver.Solve(
            level,
            m =>
            {
                var line = SafeText.Escape($"{entry.DisplayName}: {m}");
                if (bar.Terminal)
                {
                    bar.Line(line);
                }
                else
                {
                    progress.WriteLine(line);
                }
            },
            step: (name, done, total) =>
            {
                if (name != stage)
                {
                    stage = name;
                    bar.Restart("solve: " + name, total, "plays");
                }

                bar.Report(done);
            });
        bar.Finish();
        if (!found.Solved)
        {
            output.WriteLine($"{entry.DisplayName}: no winning input found in {found.Tried} tries");
            return 1;
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{entry.DisplayName}: won in {found.Drags.Count} throw{(found.Drags.Count == 1 ? string.Empty : "s")}, {found.Result.Seconds:0.0} s; {found.GridWins} of {found.GridSize} grid drags win"));
        if (found.Result.Usage is { } usage)
        {
            output.WriteLine($"uses: {usage.Describe()}");
        }

        var solution = PlayScripts.ToJson(found.Drags);
        output.WriteLine($"\"solution\": {solution}");
        if (!store)
        {
            return 0;
        }

        var document = level.ToDocument() with { Solution = new InputScriptParser().Parse(solution, entry.DisplayName) };
        LevelDefinition stored;
        try
        {
            stored = document.Check(entry.DisplayName);
        }
        catch (LevelFileException e)
        {
            output.WriteLine($"not stored: {e.Message}");
            return 1;
        }

        var verdict = LevelCheck.Check(new LevelFileEntry(entry.Path, entry.DisplayName, stored, null), out var ok);
        if (!ok)
        {
            output.WriteLine($"not stored: the level check does not pass with it: {verdict}");
            return 1;
        }

        try
        {
            document.AsProven().Save(entry.Path);
        }
        catch (IOException e)
        {
            output.WriteLine($"not stored: {entry.DisplayName} cannot be written: {e.Message}");
            return 1;
        }

        output.WriteLine($"stored: the solution and its proof mark are in {entry.Path}");
        return 0;
    }
}
