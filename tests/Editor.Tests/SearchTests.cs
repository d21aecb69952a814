/*
 * Checks how the editor runs its background search for a solution, with a fake runner in place of
 * the real one. The runner keeps every search it is asked to start, and the tests feed report
 * lines into those searches by hand. Reports reach SearchState when the host steps a frame, so
 * each check follows a step. The tests cover replacing a search after an edit, storing a found
 * solution and refusing a level that cannot be played.
 */
using System.Numerics;
using Tovenrik.Runtime.Input;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

public sealed class SearchTests
{
    [Fact]
    public void ANewEditCancelsTheSearchOfTheLevelBeforeAndItsLateReportsAreDropped()
    {
        var runner = new FakeSearchRunner();
        using var e = new EditorHarness("0", runner);
        e.Host.StepUntil("the first search starts", () => runner.Searches.Count == 1, maxSeconds: 3);
        var first = runner.Searches[0];
        // The search gets the level as text, so it works on the edited state and not on what the
        // file holds.
        Assert.Equal(e.Session.Level.ToText(), first.Text);
        Assert.EndsWith(Path.Combine("levels", "01-first-cut.json"), first.Path, StringComparison.Ordinal);

        // Reports wait for the editor's frame: nothing changes until it takes them.
        first.Report("""{"event": "progress", "stage": "solve", "step": "coarse grid", "tried": 40, "done": 40, "most": 840}""");
        Assert.Equal(0, e.Editor.SearchState.Done);
        e.Host.Step();
        Assert.Equal(("solve", 40), (e.Editor.SearchState.Stage, e.Editor.SearchState.Done));

        // An edit: the search goes on until the level settles, then the next one starts and the first is cancelled.
        e.Click(e.Editor.ScreenOfPiece(6));
        e.Press(Key.Left);
        e.Host.StepUntil("the second search starts", () => runner.Searches.Count == 2, maxSeconds: 3);
        Assert.True(first.Cancelled);
        Assert.Equal(1, e.Editor.Search!.Cancelled);
        Assert.Equal(e.Session.Level.ToText(), runner.Searches[1].Text);

        // This comes from the cancelled search and claims 300 wins of 300; if it got through, Ramp
        // would be set. The end of the first search must not stop the second either, so IsRunning
        // stays true.
        first.Report("""{"event": "ramp", "wins": 300, "tries": 300, "gridWins": 9, "gridSize": 9}""");
        first.End();
        e.Host.Step(2);
        Assert.Null(e.Editor.SearchState.Ramp);
        Assert.True(e.Editor.Search.IsRunning);

        runner.Searches[1].Report("""{"event": "ramp", "wins": 30, "tries": 300, "gridWins": 7, "gridSize": 9}""");
        runner.Searches[1].Report("""{"event": "done"}""");
        runner.Searches[1].End();
        e.Host.Step();
        Assert.Equal(30, e.Editor.SearchState.Ramp?.RandomWins);
        Assert.False(e.Editor.Search.IsRunning);
        // 30 wins in 300 tries give 10%; the grid's 7 of 9 do not enter into this figure.
        Assert.StartsWith("10% of 300 random drags win", e.Editor.Interface.Search.RampText, StringComparison.Ordinal);
    }

    [Fact]
    public void AFoundSolutionIsOfferedAndStoredWithItsProofMarkAsOneStep()
    {
        var runner = new FakeSearchRunner();
        using var e = new EditorHarness("0", runner);
        e.Click(e.Editor.ScreenOfPiece(6));
        e.Press(Key.Right);
        // A search of the level before the nudge may have started already, so the wait is for the
        // latest search to carry the nudged text.
        e.Host.StepUntil("a search of the nudged level starts", () => runner.Searches.Count > 0 && runner.Searches[^1].Text == e.Session.Level.ToText(), maxSeconds: 3);
        Assert.False(e.Session.Level.IsProven);
        var store = e.Host.Scene.Find("StoreSolutionButton")!;
        // The button is in the scene but inactive until a solution has been reported.
        Assert.False(store.ActiveSelf);

        // The script is itself JSON inside a JSON string, hence the escaped quotes. Its last step
        // lifts the pointer at x 0.8, the value looked for in the stored solution below.
        runner.Searches[^1].Report("""{"event": "solution", "source": "found", "passes": true, "verdict": "ok", "outcome": "Won", "throws": 1, "seconds": 0.8, "script": "[{\"t\": 0.3, \"type\": \"down\", \"x\": 0.2, \"y\": 0.5}, {\"t\": 0.4, \"type\": \"move\", \"x\": 0.5, \"y\": 0.5}, {\"t\": 0.5, \"type\": \"up\", \"x\": 0.8, \"y\": 0.5}]", "drags": [{"time": 0.3, "angle": 0, "inches": 0.99}], "usage": [{"index": 6, "used": true, "counts": true, "label": "knife[6]", "what": "killed strawberry[5]"}]}""");
        e.Host.Step(2);
        Assert.True(store.ActiveSelf);
        e.Click("StoreSolutionButton");
        Assert.True(e.Session.Level.IsProven);
        Assert.Equal(0.8f, ((PointerStep)e.Session.Level.Solution!.Steps[^1]).Position!.Value.X);
        Assert.Equal("Store the solution and its proof mark", e.Session.History.UndoLabel);
        e.Press(Key.S, Key.LeftControl);
        // Reads the saved file back, to show that the proof mark is written out and still matches
        // the level.
        Assert.True(LevelDocument.ReadDraft(e.FileAt(0)).IsProven);
    }

    [Fact]
    public void ALevelTheGameCannotPlayIsNotSearchedAndSaysWhy()
    {
        var runner = new FakeSearchRunner();
        using var e = new EditorHarness("new", runner);
        // In the tests above a search has to start within three seconds of a change or of opening;
        // here time passes and none may.
        e.Host.StepSeconds(2);
        Assert.Empty(runner.Searches);
        Assert.Contains("no starting point", e.Editor.SearchState.Waiting, StringComparison.Ordinal);
        e.Drag(e.Centre("PaletteStart"), e.Screen(new Vector2(0f, 1f)));
        e.Host.StepSeconds(1);
        Assert.Empty(runner.Searches);
        // With a start placed, the reason moves on to the next thing missing, so the waiting text
        // follows the level as it is now.
        Assert.Contains("no enemy", e.Editor.SearchState.Waiting, StringComparison.Ordinal);
    }
}
