using System.Globalization;
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Play;
using KitchenFling.Tools.Progress;

namespace KitchenFling.Tools.Levels;

/// <summary>The program's <c>--solve N</c>: a search for a winning drag of one level, printed as a "solution" field.</summary>
public static class SolveRun
{
    /// <summary>Searches headless for a winning input for level <paramref name="levelIndex"/> and prints it as a "solution" field.</summary>
    public static int RunSolve(int levelIndex, TextWriter output, string? levelsFolder = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(output);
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
                var line = $"{entry.DisplayName}: {m}";
                if (bar.Terminal)
                {
                    bar.Line(line);
                }
                else
                {
                    Console.Error.WriteLine(line);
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

        output.WriteLine($"\"solution\": {PlayScripts.ToJson(found.Drags)}");
        return 0;
    }
}
