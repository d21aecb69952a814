/*
 * Drives the property panel by clicking fields and typing, and checks the link between typed text,
 * the level reader's faults and the session's level. A typed value is judged before Enter, and
 * only Enter puts a good one into the session as an undoable step. The second test compares the
 * fan's fields with the full list expected of the format and flips its switch.
 */
using KitchenFling.Editor.Editing;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

public sealed class PropertyTests
{
    [Fact]
    public void AValueIsCheckedByTheLevelReaderAsItIsTypedAndOnlyAGoodOneIsTaken()
    {
        // Level 13 ("Jelly drop") has a jelly pad at index 4.
        using var e = new EditorHarness("12");
        // Looked up by type, so the test holds if the pad moves within the list; the paths and
        // labels below are built from this index.
        var jelly = e.Session.Level.Pieces.ToList().FindIndex(p => p is JellyPiece);
        e.Click(e.Editor.ScreenOfPiece(jelly));
        e.Click("Field w");
        e.Type("40");
        var field = e.Host.Scene.Find("Field w")!.GetComponent<Interface.TextField>()!;
        var fault = e.Editor.Interface.Properties.TypingFault;
        Assert.NotNull(fault);
        Assert.Equal($"$.objects[{jelly}].w", fault.JsonPath);
        Assert.Equal("40 is outside 0.2..20", fault.Fault);
        // The message points at the line the piece has when the level is written out, so it starts
        // with file and line.
        Assert.StartsWith($"levels/13-jelly-drop.json({LevelWriter.LineOfPiece(e.Session.Level, jelly)},", fault.Message, StringComparison.Ordinal);
        Assert.Equal(fault.Fault, field.Fault);

        // Enter does not take it: the level stays as it was, and says why.
        var before = e.Session.Level;
        e.Press(Key.Enter);
        Assert.Same(before, e.Session.Level);
        Assert.Equal(NoticeKind.Error, e.Session.NoticeKind);

        // A text where a number belongs gets the reader's word for it too.
        e.Press(Key.Backspace);
        // The expected fault quotes only "wide", so the one Backspace must leave nothing of the
        // refused 40 in front of it.
        e.Type("wide");
        Assert.Equal("must be a number, not the text \"wide\"", e.Editor.Interface.Properties.TypingFault?.Fault);

        e.Click("Field w");
        e.Type("2.5");
        Assert.Null(e.Editor.Interface.Properties.TypingFault);
        // Before Enter the good value is only in the level the editor shows; the session's level
        // gets it after Enter, together with the undo step.
        Assert.Equal(2.5f, ((JellyPiece)e.Editor.Shown.Pieces[jelly]).Width);
        e.Press(Key.Enter);
        Assert.Equal(2.5f, ((JellyPiece)e.Session.Level.Pieces[jelly]).Width);
        Assert.Equal("Set w of jelly[" + jelly + "]", e.Session.History.UndoLabel);
    }

    [Fact]
    public void AFansFieldsAreEveryFieldTheFormatHasAndASwitchFlipsWithAClick()
    {
        using var e = new EditorHarness("6");
        var fan = e.Session.Level.Pieces.ToList().FindIndex(p => p is FanPiece);
        e.Click(e.Editor.ScreenOfPiece(fan));
        // The order counts as well as the names, since the two sequences are compared item by
        // item.
        Assert.Equal(
            ["name", "x", "y", "angle", "length", "width", "minForce", "maxForce", "isRunningDefault", "curve", "decoy"],
            PieceFields.For(e.Session.Level.Pieces[fan]).Select(f => f.Name));
        foreach (var name in new[] { "length", "width", "minForce", "maxForce", "curve" })
        {
            Assert.NotNull(e.Host.Scene.Find("Field " + name));
        }

        // Read before the click, so the test holds whichever way the level file sets the switch.
        var running = ((FanPiece)e.Session.Level.Pieces[fan]).IsRunningDefault;
        e.Click("Field isRunningDefault");
        Assert.Equal(!running, ((FanPiece)e.Session.Level.Pieces[fan]).IsRunningDefault);

        // A curve that pushes harder than a fan may is the reader's fault, on the fan.
        e.Click("Field curve");
        e.Type("[[0, 10], [1, 10]]");
        var fault = e.Editor.Interface.Properties.TypingFault;
        // The text was typed into curve, yet the fault's path names maxForce: a fault may belong
        // to another field than the one being edited.
        Assert.Equal($"$.objects[{fan}].maxForce", fault?.JsonPath);
        Assert.Contains("more than 2", fault!.Fault, StringComparison.Ordinal);
    }
}
