using System.Globalization;
using System.Text;
using System.Text.Json;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Levels;
using KitchenFling.Tools.Play;
using Tovenrik.Runtime.Input;

namespace KitchenFling.Editor.Search;

/// <summary>
/// The editor's background search, run in a process of its own (the program with <c>--edit-search FILE</c>; the game's
/// events are process-wide, so headless plays cannot share the editor's process): reads the level file, checks its
/// stored solution or else searches for one (<see cref="LevelSolver"/>), then measures the level's ramp
/// (<see cref="LevelRamp"/>) with that solution. It reports as it goes, one JSON object per line on its output
/// (<see cref="SearchMessage"/> reads them); the editor ends it by ending the process.
/// </summary>
public static class SearchWorker
{
    /// <summary>Plays between two progress lines.</summary>
    public const int ProgressEvery = 10;

    /// <summary>
    /// Runs the search of the level file <paramref name="path"/> (named <paramref name="displayName"/> in messages),
    /// writing its lines to <paramref name="output"/>; returns the exit code (0 done, 1 the file does not make a level).
    /// </summary>
    public static int Run(string path, string displayName, TextWriter output, int rampDrags = LevelRamp.DefaultDrags)
    {
        ArgumentNullException.ThrowIfNull(output);
        LevelDefinition level;
        try
        {
            level = LevelFileReader.ReadFile(path, displayName);
        }
        catch (LevelFileException e)
        {
            Write(output, w => w.WriteString("message", e.Message), "fault");
            return 1;
        }

        var entry = new LevelFileEntry(path, displayName, level, null);
        LevelDefinition solved = level;
        var passes = false;
        if (level.Solution is { } stored)
        {
            Write(output, w => w.WriteString("stage", "check"), "progress");
            var verdict = LevelCheck.Check(entry, out passes);
            var play = HeadlessPlay.Play(level, stored);
            WriteSolution(output, "stored", passes, verdict, stored, PlayScripts.DragsOf(stored), play);
        }

        if (!passes)
        {
            var tried = 0;
            var found = LevelSolver.Solve(level, step: (stage, done, most) =>
            {
                if (done == 0)
                {
                    return;
                }

                if (++tried % ProgressEvery == 0)
                {
                    Write(output, w =>
                    {
                        w.WriteString("stage", "solve");
                        w.WriteString("step", stage);
                        w.WriteNumber("tried", tried);
                        w.WriteNumber("done", done);
                        w.WriteNumber("most", most);
                    }, "progress");
                }
            });
            if (found.Solved)
            {
                var script = new InputScriptParser().Parse(PlayScripts.ToJson(found.Drags), displayName);
                var candidate = level.ToDocument() with { Solution = script };
                string verdict;
                try
                {
                    solved = candidate.Check(displayName);
                    verdict = LevelCheck.Check(new LevelFileEntry(path, displayName, solved, null), out passes);
                }
                catch (LevelFileException e)
                {
                    verdict = e.Message;
                }

                WriteSolution(output, "found", passes, verdict, script, found.Drags, found.Result);
            }
            else
            {
                Write(output, w =>
                {
                    w.WriteNumber("tried", found.Tried);
                    w.WriteString("best", string.Create(CultureInfo.InvariantCulture, $"{found.Result.Outcome}, {found.Result.EnemiesDead} of {found.Result.EnemyCount} enemies"));
                }, "unsolved");
            }
        }

        var plays = rampDrags + (solved.Solution is null ? 0 : 9);
        var ramp = LevelRamp.Measure(solved, rampDrags, LevelRamp.DefaultSeed, n =>
        {
            if (n > 0 && n % ProgressEvery == 0)
            {
                Write(output, w =>
                {
                    w.WriteString("stage", "ramp");
                    w.WriteNumber("played", n);
                    w.WriteNumber("of", plays);
                }, "progress");
            }
        });
        Write(output, w =>
        {
            w.WriteNumber("wins", ramp.RandomWins);
            w.WriteNumber("tries", ramp.RandomTries);
            w.WriteNumber("lost", ramp.RandomLosses);
            w.WriteNumber("stuck", ramp.RandomStuck);
            w.WriteNumber("undecided", ramp.RandomUndecided);
            w.WriteNumber("gridWins", ramp.GridWins);
            w.WriteNumber("gridSize", ramp.GridSize);
        }, "ramp");
        Write(output, _ => { }, "done");
        return 0;
    }

    private static void WriteSolution(TextWriter output, string source, bool passes, string verdict, InputScript script, IReadOnlyList<Drag> drags, PlayResult play) =>
        Write(output, w =>
        {
            w.WriteString("source", source);
            w.WriteBoolean("passes", passes);
            w.WriteString("verdict", verdict);
            w.WriteString("outcome", play.Outcome.ToString());
            w.WriteNumber("throws", play.Throws);
            w.WriteNumber("seconds", Math.Round(play.Seconds, 2));
            w.WriteString("script", "[" + string.Join(", ", script.Steps.Select(LevelWriter.StepLine)) + "]");
            w.WriteStartArray("drags");
            foreach (var d in drags)
            {
                var (angle, inches) = LevelRamp.AngleLength(d);
                w.WriteStartObject();
                w.WriteNumber("time", Math.Round(d.Time, 3));
                w.WriteNumber("angle", Math.Round(angle, 2));
                w.WriteNumber("inches", Math.Round(inches, 3));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("usage");
            foreach (var u in play.Usage?.Pieces ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("index", u.Index);
                w.WriteBoolean("used", u.Used);
                w.WriteBoolean("counts", u.Piece.IsHazardOrMechanism && !u.Piece.Decoy);
                w.WriteString("label", u.Label);
                w.WriteString("what", u.What);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }, "solution");

    private static void Write(TextWriter output, Action<Utf8JsonWriter> fields, string kind)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", kind);
            fields(w);
            w.WriteEndObject();
        }

        // One line per message, written whole, so the editor never reads half of one.
        output.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
        output.Flush();
    }
}
