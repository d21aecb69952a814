/*
 * Checks that edits made with the mouse and keys reach the level, the undo history and the saved
 * file exactly. The first test works through EditorHarness: it drops a coin, moves the knife,
 * undoes and redoes the move, saves, and compares the file's lines with those from before. The
 * second skips the interface and opens and saves a copy of each shipped level, which must come
 * back byte for byte.
 */
using System.Numerics;
using KitchenFling.Editor.Editing;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

public sealed class EditingTests
{
    [Fact]
    public void APieceDraggedFromThePaletteAndAMoveOnTheGridUndoneRedoneAndSavedReadBackAsTheEditedLevel()
    {
        using var e = new EditorHarness("0");
        var before = File.ReadAllText(e.FileAt(0));
        var pieces = e.Session.Level.Pieces.Count;

        // A coin from the palette, dropped in the kitchen: its middle where it was let go, on the grid.
        var drop = new Vector2(-1.234f, 3.456f);
        e.Drag(e.Centre("PaletteCoin"), e.Screen(drop), steps: 10);
        Assert.Equal(pieces + 1, e.Session.Level.Pieces.Count);
        var coin = Assert.IsType<CoinPiece>(e.Session.Level.Pieces[^1]);
        Assert.Equal(new Vector2(-1.2f, 3.5f), coin.Position);
        // The new piece is appended, so its index equals the number of pieces before the drop, and
        // it alone is selected.
        Assert.Equal([pieces], e.Session.Selection);

        // The knife dragged by about 0.93 units right and 1.26 up lands on the grid, 0.9 and 1.3 further.
        var knife = e.Session.Level.Pieces.ToList().FindIndex(p => p is KnifePiece);
        var start = e.Session.Level.Pieces[knife].Position;
        var grab = e.Editor.ScreenOfPiece(knife);
        // Subtracting the screen point of the level's origin turns an offset in level units into
        // an offset in pixels, which can be added to the grab point.
        e.Drag(grab, grab + ((e.Screen(new Vector2(0.93f, 1.26f)) - e.Screen(Vector2.Zero))), steps: 6);
        Assert.Equal(EditorGrid.Add(start, new Vector2(0.9f, 1.3f)), e.Session.Level.Pieces[knife].Position);
        // Each drag is one undo step, however many frames it took: one for the coin, one for the
        // knife.
        Assert.Equal(2, e.Session.History.UndoCount);

        e.Press(Key.Z, Key.LeftControl);
        Assert.Equal(start, e.Session.Level.Pieces[knife].Position);
        e.Press(Key.Y, Key.LeftControl);
        Assert.NotEqual(start, e.Session.Level.Pieces[knife].Position);
        // Undone once more so that only the coin remains as an edit; the line comparison below
        // relies on the knife being back at its start.
        e.Press(Key.Z, Key.LeftControl);
        Assert.True(e.Session.IsDirty);

        e.Press(Key.S, Key.LeftControl);
        Assert.False(e.Session.IsDirty);
        var saved = LevelDocument.ReadDraft(e.FileAt(0));
        Assert.Equal(e.Session.Level, saved);

        // The file holds exactly one more line, the coin's, and no longer the proof mark of the level without it.
        var was = before.Split('\n').Select(l => l.TrimEnd(',')).ToArray();
        // Commas at line ends are trimmed on both sides because a piece added after the last one
        // gives that older line a comma, which would otherwise count as a change.
        var now = File.ReadAllText(e.FileAt(0)).Split('\n').Select(l => l.TrimEnd(',')).ToArray();
        Assert.Equal(["    {\"kind\": \"coin\", \"x\": -1.2, \"y\": 3.5}"], now.Except(was));
        Assert.Equal([was[2]], was.Except(now));
        Assert.StartsWith("  \"proof\"", was[2], StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelOpenedAndSavedWithoutAnEditKeepsItsBytes(int index)
    {
        var folder = Directory.CreateTempSubdirectory("editor-roundtrip-");
        try
        {
            // Ordinal order gives an index the same file on each run; ShippedLevels supplies only
            // the indices.
            var files = Directory.GetFiles(Game.Flow.LevelCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal).ToArray();
            var copy = Path.Combine(folder.FullName, Path.GetFileName(files[index]));
            File.Copy(files[index], copy);
            var session = EditorRun.Open(copy, folder.FullName, out var error) ?? throw new InvalidOperationException(error);
            Assert.False(session.IsDirty);
            // Save must succeed on a session without edits too, and the byte comparison then shows
            // that it altered nothing.
            Assert.True(session.Save());
            Assert.Equal(File.ReadAllBytes(files[index]), File.ReadAllBytes(copy));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    public static TheoryData<int> ShippedLevels => new(Enumerable.Range(0, Directory.GetFiles(Game.Flow.LevelCatalog.DefaultFolder, "*.json").Length));
}
