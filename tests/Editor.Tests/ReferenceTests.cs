/*
 * Checks that a button's Target, which holds the name of the piece it drives, stays right when
 * pieces are renamed, deleted, copied or wired. The first two tests go through the editor's panel,
 * keys and dialog, and undo each change with a single Ctrl+Z. The last calls PieceEdits directly
 * on a level read from disk, where each edit returns the level to work on next.
 */
using System.Numerics;
using KitchenFling.Editor.Editing;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

// Level 6 of the shipped levels ("Trapdoor"): the button "lever" drives the shelf "trapdoor".
public sealed class ReferenceTests
{
    /// <summary>
    /// Both numbers are positions in the level's Pieces list and must follow any reordering in its
    /// file. The lever comes before the trapdoor, so its index still holds after the trapdoor is
    /// deleted.
    /// </summary>
    private const int Trapdoor = 6;
    private const int Lever = 5;

    [Fact]
    public void RenamingAPieceInThePropertyPanelTakesEveryButtonThatDrivesItAlongInOneStep()
    {
        using var e = new EditorHarness("5");
        e.Click(e.Editor.ScreenOfPiece(Trapdoor));
        Assert.Equal([Trapdoor], e.Session.Selection);

        e.Click("Field name");
        e.Type("hatch");
        e.Press(Key.Enter);
        Assert.Equal("hatch", e.Session.Level.Pieces[Trapdoor].Name);
        Assert.Equal("hatch", ((ButtonPiece)e.Session.Level.Pieces[Lever]).Target);
        // Two pieces changed, but the history counts one step, so one undo below must restore both
        // the name and the target.
        Assert.Equal(1, e.Session.History.UndoCount);
        Assert.Contains("follow the new name", e.Session.Notice, StringComparison.Ordinal);
        Assert.Null(e.Session.Fault);

        e.Press(Key.Escape);
        e.Press(Key.Z, Key.LeftControl);
        Assert.Equal("trapdoor", e.Session.Level.Pieces[Trapdoor].Name);
        Assert.Equal("trapdoor", ((ButtonPiece)e.Session.Level.Pieces[Lever]).Target);
    }

    [Fact]
    public void DeletingADrivenPieceAsksFirstThenLeavesItsButtonWiredToNothingWithANotice()
    {
        using var e = new EditorHarness("5");
        var before = e.Session.Level;
        e.Click(e.Editor.ScreenOfPiece(Trapdoor));
        e.Press(Key.Delete);
        Assert.True(e.Editor.Dialog.IsOpen);
        Assert.Contains("button \"lever\"", e.Editor.Dialog.Message, StringComparison.Ordinal);
        // Until the dialog is answered the session keeps the very same level object; cancelling
        // with Escape must leave it in place too.
        Assert.Same(before, e.Session.Level);

        e.Press(Key.Escape);
        Assert.False(e.Editor.Dialog.IsOpen);
        Assert.Same(before, e.Session.Level);

        e.Press(Key.Delete);
        e.Click("DialogDelete");
        Assert.Equal(before.Pieces.Count - 1, e.Session.Level.Pieces.Count);
        Assert.DoesNotContain(e.Session.Level.Pieces, p => p.Name == "trapdoor");
        Assert.Equal(string.Empty, ((ButtonPiece)e.Session.Level.Pieces[Lever]).Target);
        Assert.Contains("button \"lever\" now wired to nothing", e.Session.Notice, StringComparison.Ordinal);

        // The game would not play it so, and says where.
        Assert.Equal(Lever, LevelDocument.PieceIndexOf(e.Session.Fault!));

        e.Press(Key.Z, Key.LeftControl);
        // Compares by value: one undo brings back both the shelf and the button's target.
        Assert.Equal(before, e.Session.Level);
    }

    [Fact]
    public void CopiesOfAButtonAndWhatItDrivesAreWiredToEachOtherAndGetNamesOfTheirOwn()
    {
        var level = LevelDocument.ReadDraft(Path.Combine(Game.Flow.LevelCatalog.DefaultFolder, "06-button-shelf.json"));
        // The indices in added follow the order of the pieces passed in, so added[0] is the
        // button's copy and added[1] the shelf's.
        var after = PieceEdits.CopyIn(level, [level.Pieces[Lever], level.Pieces[Trapdoor]], new Vector2(0.5f, 0.5f), out var added, out var note);
        Assert.Null(note);
        var button = (ButtonPiece)after.Pieces[added[0]];
        var shelf = after.Pieces[added[1]];
        Assert.Equal("lever 2", button.Name);
        Assert.Equal("trapdoor 2", shelf.Name);
        // Both were copied together, so the copy's target moves to the new name, while the
        // original button still drives the original shelf.
        Assert.Equal("trapdoor 2", button.Target);
        Assert.Equal("trapdoor", ((ButtonPiece)after.Pieces[Lever]).Target);
        after.Check("copy");

        // A button copied alone keeps driving the original; wiring one to an unnamed fan names the fan.
        var alone = PieceEdits.CopyIn(level, [level.Pieces[Lever]], Vector2.Zero, out var one, out _);
        Assert.Equal("trapdoor", ((ButtonPiece)alone.Pieces[one[0]]).Target);
        // The fan is given no name on purpose: a button refers to its target by name, so Wire has
        // to supply one.
        var fanned = PieceEdits.Add(alone, new FanPiece { Position = new Vector2(-2f, 0f), Length = 3f, MaxForce = 0.5f, Curve = Palette.FanCurve(1f, 0.2f) });
        var wired = PieceEdits.Wire(fanned, one[0], fanned.Pieces.Count - 1);
        // The new name is the piece type and its index; the fan was added last, so that is the
        // count less one.
        Assert.Equal($"fan {fanned.Pieces.Count - 1}", wired.Pieces[^1].Name);
        Assert.Equal(wired.Pieces[^1].Name, ((ButtonPiece)wired.Pieces[one[0]]).Target);
    }
}
