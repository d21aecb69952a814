/*
 * Plays through the editor harness as a user would, with keys and mouse, to check what happens
 * around a play test. F5 swaps the editor's view for a running game built from the level in
 * memory, and Escape throws that game away and gives the editing session back. The first test
 * records the session before F5 and compares it afterwards; the second starts from a level that
 * cannot be played.
 */
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

public sealed class PlayTestTests
{
    [Fact]
    public void F5PlaysTheLevelAsEditedAndEscapeComesBackWithTheLevelTheListTheSelectionAndTheCameraAsTheyWere()
    {
        using var e = new EditorHarness("0");
        var onDisk = File.ReadAllText(e.FileAt(0));
        // Adding, nudging and then undoing leaves something to redo, which the last assertion
        // needs, and a level that differs from its file.
        e.Drag(e.Centre("PaletteCoin"), e.Screen(new Vector2(-2f, 3f)));
        e.Click(e.Editor.ScreenOfPiece(6));
        e.Press(Key.Up);
        e.Press(Key.Z, Key.LeftControl);
        var wheelAt = e.Editor.ScreenOfPiece(3);
        e.Host.Input(raw => raw.MouseWheel = 2f);
        e.Mouse(wheelAt, false);
        var level = e.Session.Level;
        var (undo, redo) = (e.Session.History.UndoCount, e.Session.History.RedoCount);
        var selection = e.Session.Selection;
        var pose = e.Editor.Camera.Pose;

        e.Press(Key.F5);
        var play = e.Editor.Playing;
        Assert.NotNull(play);
        e.Host.StepUntil("the run starts", () => play.Game.GameManager.CurrentGameState == GameState.Gameplay, maxSeconds: 5);
        Assert.Null(e.Editor.View.Root);
        Assert.Equal(1f, e.Host.Scene.Time.TimeScale);
        // Kept from before Escape, because its destruction is checked after the game is gone.
        var built = play.Game.LevelManager.currentLevel!;
        Assert.Single(built.GetComponentsInChildren<Coin>());
        // The coin is in the game but not in the file, so play testing must not save.
        Assert.Equal(onDisk, File.ReadAllText(e.FileAt(0)));
        e.Host.StepSeconds(1);

        e.Press(Key.Escape);
        Assert.Null(e.Editor.Playing);
        Assert.True(built.IsDestroyed);
        Assert.Equal(0f, e.Host.Scene.Time.TimeScale);
        // The same object, not just an equal level: playing must not replace or reread it.
        Assert.Same(level, e.Session.Level);
        Assert.Equal((undo, redo), (e.Session.History.UndoCount, e.Session.History.RedoCount));
        Assert.Equal(selection, e.Session.Selection);
        Assert.Equal(pose, e.Editor.Camera.Pose);
        e.Host.Step();
        Assert.NotNull(e.Editor.View.Root);

        // The list of edits goes on where it was.
        e.Press(Key.Y, Key.LeftControl);
        Assert.Equal(redo - 1, e.Session.History.RedoCount);
    }

    [Fact]
    public void ALevelTheGameCannotPlayIsNotPlayTestedAndTheReaderSaysWhy()
    {
        using var e = new EditorHarness("new");
        e.Press(Key.F5);
        Assert.Null(e.Editor.Playing);
        Assert.Contains("no starting point", e.Session.Notice, StringComparison.Ordinal);
        Assert.Equal(Editing.NoticeKind.Error, e.Session.NoticeKind);
    }
}
