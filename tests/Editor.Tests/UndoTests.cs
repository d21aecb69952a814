/*
 * Makes random edits with the mouse and keys, then checks that undo and redo pass through exactly
 * the same level texts in both directions. The list texts is the test's own model of the history:
 * entry 0 is the file as opened, the last entry is the present level, and its count less one must
 * equal the undo count. After the random part the test undoes everything, saves, redoes everything
 * and saves again, comparing the file each time.
 */
using System.Globalization;
using System.Numerics;
using KitchenFling.Editor.Editing;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

public sealed class UndoTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 2)]
    [InlineData(19, 3)]
    public void RandomEditsThroughTheMouseAndKeysUndoToTheFirstBytesAndRedoToTheLast(int level, int seed)
    {
        using var e = new EditorHarness(level.ToString(CultureInfo.InvariantCulture));
        // A fixed seed makes each row repeat the same edits, so a failure can be reproduced;
        // adding or reordering calls to random changes the whole run.
        var random = new Random(seed);
        var texts = new List<string> { File.ReadAllText(e.FileAt(level)) };
        // Writing an untouched level must give back the file's own text, or the comparison after
        // the full undo could not hold.
        Assert.Equal(texts[0], e.Session.Level.ToText());
        for (var op = 0; op < 40; op++)
        {
            var pieces = e.Session.Level.Pieces.Count;
            // Two times in three a piece is clicked first; otherwise the edit works on whatever
            // selection is left, which may be empty.
            if (pieces > 0 && random.Next(3) > 0)
            {
                e.Click(e.Editor.ScreenOfPiece(random.Next(pieces)));
            }

            switch (random.Next(9))
            {
                case 0:
                    if (e.Session.Selection.Count > 0)
                    {
                        var from = e.Editor.ScreenOfPiece(e.Session.Selection[0]);
                        e.Drag(from, from + new Vector2(random.Next(-120, 120), random.Next(-120, 120)), steps: 5);
                    }

                    break;
                case 1:
                    e.Press(new[] { Key.Left, Key.Right, Key.Up, Key.Down }[random.Next(4)], random.Next(2) == 0 ? [] : [Key.LeftShift]);
                    break;
                case 2:
                    e.Press(Key.R, random.Next(2) == 0 ? [] : [Key.LeftShift]);
                    break;
                case 3:
                    e.Press(Key.D, Key.LeftControl);
                    break;
                case 4:
                    e.Press(Key.Delete);
                    // Deleting opens a dialog only in some cases, such as a piece that a button
                    // drives; Enter confirms it so that it does not block the next edits.
                    if (e.Editor.Dialog.IsOpen)
                    {
                        e.Press(Key.Enter);
                    }

                    break;
                case 5:
                    e.Press(Key.C, Key.LeftControl);
                    e.Press(Key.V, Key.LeftControl);
                    break;
                case 6:
                    {
                        var item = Palette.Items[random.Next(Palette.Items.Count)];
                        var view = e.Editor.Interface.Layout.View;
                        // The layout's y and the pointer's y run in opposite directions, hence the
                        // subtraction from 720. The margin of 40 keeps the drop inside the view.
                        var to = new Vector2(view.X + random.Next(40, (int)view.Width - 40), 720 - (view.Y + random.Next(40, (int)view.Height - 40)));
                        e.Drag(e.Centre(item.Id), to, steps: 6);
                        break;
                    }

                case 7:
                    if (e.Session.Selection.Count == 1)
                    {
                        e.Click("Field x");
                        // Gives -4.0 to 3.9 in tenths, always with a point as the decimal sign.
                        e.Type((random.Next(-40, 40) / 10.0).ToString(CultureInfo.InvariantCulture));
                        e.Press(Key.Enter);
                        e.Press(Key.Escape);
                    }

                    break;
                default:
                    e.Press(Key.Z, Key.LeftControl);
                    // Undo takes the last text off the model. An edit made after it is appended in
                    // that place, just as a new edit replaces what could have been redone.
                    texts.RemoveAt(texts.Count - 1);
                    Assert.Equal(texts[^1], e.Session.Level.ToText());
                    continue;
            }

            var now = e.Session.Level.ToText();
            // An action that changes nothing adds no text, so the check below also fails if the
            // editor records an empty undo step.
            if (now != texts[^1])
            {
                texts.Add(now);
            }

            Assert.Equal(texts.Count - 1, e.Session.History.UndoCount);
        }

        // Guards against a run that passes because hardly anything was edited: at least eight
        // edits must remain.
        Assert.True(texts.Count > 8, $"only {texts.Count - 1} edits were made");
        // Starts at the last text but one, because the last is the level as it stands now.
        for (var i = texts.Count - 2; i >= 0; i--)
        {
            e.Press(Key.Z, Key.LeftControl);
            Assert.Equal(texts[i], e.Session.Level.ToText());
        }

        e.Press(Key.S, Key.LeftControl);
        Assert.Equal(texts[0], File.ReadAllText(e.FileAt(level)));

        // The save in between must not clear the redo list, or the first Ctrl+Y would already
        // fail.
        for (var i = 1; i < texts.Count; i++)
        {
            e.Press(Key.Y, Key.LeftControl);
            Assert.Equal(texts[i], e.Session.Level.ToText());
        }

        e.Press(Key.S, Key.LeftControl);
        Assert.Equal(texts[^1], File.ReadAllText(e.FileAt(level)));
    }
}
