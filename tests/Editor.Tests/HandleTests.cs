/*
 * Checks the handles of a selected piece by dragging them in a running editor: a side handle
 * resizes on the grid with the far edge fixed, and the round one turns the piece about its
 * position. A separate test builds and steps the game alone and checks that the input and screen
 * settings the editor relies on stay off, and that the game does not reference the editor's
 * assembly.
 */
using System.Numerics;
using KitchenFling.Editor.Editing;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Run;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

public sealed class HandleTests
{
    [Fact]
    public void DraggingAHandleResizesOnTheSizeGridKeepingTheOppositeEdgeAndTheRoundOneTurns()
    {
        using var e = new EditorHarness("0");
        const int cabinet = 4;
        var start = (BlockPiece)e.Session.Level.Pieces[cabinet];
        e.Click(e.Editor.ScreenOfPiece(cabinet));
        Assert.Equal([cabinet], e.Session.Selection);

        // The right edge dragged 0.93 units out: 0.9 wider on the grid, the left edge where it was.
        var right = PieceShape.ToWorld(start, PieceResize.Handles(start).Single(h => h.Handle == Handle.Right).Local);
        // The pointer also strays 0.2 up, which a side handle must ignore: the width grows by 0.9
        // and the height stays.
        e.Drag(e.Screen(right), e.Screen(right + new Vector2(0.93f, 0.2f)), steps: 6);
        var wider = (BlockPiece)e.Session.Level.Pieces[cabinet];
        Assert.Equal(EditorGrid.Add(start.Size.X, 0.9f), wider.Size.X);
        Assert.Equal(start.Size.Y, wider.Size.Y);
        // Growing by 0.9 on one side moves the middle by 0.45. The edge is worked out from middle
        // and half width, so it is compared to four decimals and not exactly.
        Assert.Equal(start.Position.X - (start.Size.X / 2f), wider.Position.X - (wider.Size.X / 2f), 4);
        Assert.Equal("Resize block[4]", e.Session.History.UndoLabel);

        // The round handle above the piece, taken a quarter turn round its pivot: 90 degrees on the angle grid.
        var (min, max) = PieceShape.Bounds(wider);
        var handle = e.Screen(new Vector2((min.X + max.X) * 0.5f, max.Y)) + new Vector2(0f, 26f);
        var pivot = e.Screen(wider.Position);
        // A quarter turn to the left maps an offset (x, y) to (-y, x), so a handle straight above
        // the pivot goes to its left. The 1.02 pulls it slightly further out, which must not
        // matter, as only the direction sets the angle.
        var around = pivot + (new Vector2(-(handle.Y - pivot.Y), handle.X - pivot.X) * 1.02f);
        e.Drag(handle, around, steps: 10);
        var turned = e.Session.Level.Pieces[cabinet];
        Assert.Equal(0f, EditorGrid.Normalize(turned.Angle) % 15f);
        // The result must be a multiple of 15, and one step either side of 90 is allowed.
        Assert.InRange(turned.Angle, 75f, 105f);
        Assert.Equal(wider.Position, turned.Position);

        e.Press(Key.Z, Key.LeftControl);
        e.Press(Key.Z, Key.LeftControl);
        Assert.Equal(start, e.Session.Level.Pieces[cabinet]);
    }

    [Fact]
    public void AGameRunLeavesTheEditorsSwitchesOff()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        // Build returns null when there is no error to report.
        Assert.Null(GameRunner.Build(scene, new RunOptions(), new GameRunOptions { Headless = true }, null, Game.Flow.LevelCatalog.DefaultFolder));
        host.Step(3);
        Assert.False(scene.RawInput.WantsFullKeyboard);
        Assert.Null(scene.Screen.CloseGuard);
        Assert.Null(scene.Screen.Title);
        Assert.DoesNotContain(typeof(LevelEditor).Assembly, typeof(GameRunner).Assembly.GetReferencedAssemblies().Select(a => System.Reflection.Assembly.Load(a)));
    }
}
