/*
 * Takes a level from an empty kitchen to one that passes the level check, with the search running
 * for real inside the test process. The first test drags in three pieces, lets
 * InProcessSearchRunner find a win, stores it, saves under the offered name and runs LevelChecks
 * on the folder. The second calls SearchWorker directly and reads its output lines back as
 * messages, for a level with a stored solution and for a file that does not read.
 */
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Levels;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

public sealed class NewLevelTests
{
    [Fact]
    public void AThreePieceLevelBuiltFromAnEmptyKitchenSolvedAndStoredInTheEditorPassesTheLevelCheck()
    {
        var runner = new InProcessSearchRunner(rampDrags: 12);
        using var e = new EditorHarness("new", runner);
        Assert.Equal(3, e.Session.Level.Pieces.Count);
        e.Drag(e.Centre("PaletteStart"), e.Screen(new Vector2(0.4f, 0.45f)));
        e.Drag(e.Centre("PaletteStrawberry"), e.Screen(new Vector2(2.8f, 0.4f)));
        e.Drag(e.Centre("PaletteKnife"), e.Screen(new Vector2(3.8f, 0.75f)));
        Assert.Equal(6, e.Session.Level.Pieces.Count);
        // The pointer let go at y 0.75, yet the knife's position has y 0: for this piece the
        // stored position is not the drop point.
        Assert.Equal(new Vector2(3.8f, 0f), e.Session.Level.Pieces[^1].Position);
        Assert.Null(e.Session.Fault);

        e.Host.StepUntil("the search finds a win", () => e.Editor.SearchState.Solution is { Passes: true, Source: "found" }, maxSeconds: 5);
        // A second wait is needed because the solution is reported before the search has finished,
        // and the ramp result is read next.
        e.Host.StepUntil("the search is done", () => e.Editor.SearchState.Stage == "done", maxSeconds: 5);
        Assert.Equal(12, e.Editor.SearchState.Ramp?.RandomTries);
        e.Click("StoreSolutionButton");
        // Storing the found solution is what makes the level proven; without it the saved file
        // would carry no proof.
        Assert.True(e.Session.Level.IsProven);

        // A new level is saved under a name: the next one in the level folder.
        e.Press(Key.S, Key.LeftControl);
        Assert.True(e.Editor.Dialog.IsOpen);
        // The number follows the last one among the copied shipped levels.
        Assert.EndsWith("21-new-level.json", e.Editor.Dialog.Field!.Text, StringComparison.Ordinal);
        e.Press(Key.Enter);
        var path = Path.Combine(e.Levels, "21-new-level.json");
        Assert.False(e.Session.IsDirty);
        Assert.True(LevelDocument.ReadDraft(path).IsProven);

        using var report = new StringWriter();
        // Levels are counted from zero here, so 20 is the file numbered 21; a result of 0 means
        // the check passed.
        Assert.Equal(0, LevelChecks.Run(report, onlyLevel: 20, levelsFolder: e.Levels));
        Assert.Contains("level 20 ok", report.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheWorkerChecksAStoredSolutionInsteadOfSearchingAndMeasuresTheRamp()
    {
        var path = Path.Combine(Game.Flow.LevelCatalog.DefaultFolder, "01-first-cut.json");
        using var output = new StringWriter();
        Assert.Equal(0, Search.SearchWorker.Run(path, "levels/01-first-cut.json", output, rampDrags: 10));
        var reports = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => Search.SearchMessage.Parse(1, l)).ToList();
        // A line that cannot be parsed would appear as null, so this must hold before the reports
        // are used below.
        Assert.DoesNotContain(null, reports);
        var solution = Assert.Single(reports, r => r!.Kind == "solution")!;
        Assert.Equal(("stored", true), (solution.Source, solution.Passes));
        Assert.Contains(solution.Usage, u => u is { Label: "knife[6]", Used: true, Counts: true });
        // No report of the solve stage means the worker replayed the stored solution and did not
        // look for a new one.
        Assert.Equal(0, reports.Count(r => r!.Stage == "solve"));
        var ramp = Assert.Single(reports, r => r!.Kind == "ramp")!.Ramp!;
        // The 10 random tries are the rampDrags passed in.
        Assert.Equal((10, 9), (ramp.RandomTries, ramp.GridSize));
        Assert.Equal("done", reports[^1]!.Kind);

        // A file that does not read is its reader's message.
        var broken = Path.Combine(Path.GetTempPath(), $"editor-worker-{Guid.NewGuid():N}.json");
        File.WriteAllText(broken, "{\"name\": 1}");
        try
        {
            using var fault = new StringWriter();
            Assert.Equal(1, Search.SearchWorker.Run(broken, "levels/x.json", fault));
            // The message starts with the display name handed to the worker, not with the
            // temporary path that was really read.
            Assert.StartsWith("levels/x.json(1,", Search.SearchMessage.Parse(1, fault.ToString().Trim())!.Text, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(broken);
        }
    }
}
