/*
 * Covers what happens between the editor and the file on disk: changes made by others, saves that
 * are refused, and files that do not read. The tests of outside changes rewrite the file under a
 * running editor and step frames until it reacts, by reloading, asking or showing a notice. The
 * refused saves use a read-only file, a read-only folder, a named pipe and a full or read-only
 * disk; where a file was there before, its bytes must be unchanged, and unsaved edits must
 * survive.
 */
using System.Numerics;
using KitchenFling.Editor.Editing;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor.Tests;

public sealed class FileTests
{
    [Fact]
    public void AFileChangedOnDiskReplacesALevelWithoutUnsavedEditsAtOnceAsAStepUndoCanTakeBack()
    {
        using var e = new EditorHarness("0");
        var before = e.Session.Level;
        var changed = before.WithPiece(6, before.Pieces[6] with { Position = new Vector2(3.5f, 0.7f) });
        // Doubled line breaks change the text but not the level. The session must therefore count
        // as unedited after reading, although the file is not laid out as the editor would write
        // it.
        File.WriteAllText(e.FileAt(0), changed.ToText().Replace("\n", "\n\n", StringComparison.Ordinal));
        // The write time is set ahead so that it surely differs from the one the editor saw on
        // opening, even if both writes fall close together.
        File.SetLastWriteTimeUtc(e.FileAt(0), DateTime.UtcNow.AddSeconds(5));
        e.Host.StepUntil("the file is read again", () => e.Session.Level.Equals(changed), maxSeconds: 2);
        Assert.False(e.Session.IsDirty);
        Assert.False(e.Editor.Dialog.IsOpen);
        e.Press(Key.Z, Key.LeftControl);
        Assert.Equal(before, e.Session.Level);
        // Undo brings back the old level while the file holds the new one, so the session now has
        // something to save.
        Assert.True(e.Session.IsDirty);
    }

    [Fact]
    public void AFileChangedOnDiskUnderUnsavedEditsAsksFirstAndABrokenOneKeepsTheLevel()
    {
        using var e = new EditorHarness("0");
        e.Click(e.Editor.ScreenOfPiece(6));
        // The arrow key moves the selected piece, which makes the unsaved edit this test needs.
        e.Press(Key.Left);
        var mine = e.Session.Level;
        // Built on the edited level, so the two versions differ in piece 5 alone.
        var theirs = mine.WithPiece(5, mine.Pieces[5] with { Position = new Vector2(2.5f, 1.04f) });
        File.WriteAllText(e.FileAt(0), theirs.ToText());
        File.SetLastWriteTimeUtc(e.FileAt(0), DateTime.UtcNow.AddSeconds(5));
        e.Host.StepUntil("the editor asks", () => e.Editor.Dialog.IsOpen, maxSeconds: 2);
        // Compared by reference: while the question is open, the level has not been replaced even
        // by an equal one.
        Assert.Same(mine, e.Session.Level);
        e.Click("DialogKeep");
        Assert.Same(mine, e.Session.Level);
        Assert.True(e.Session.IsDirty);

        // Written again: this time the file is read, and the edits stay in the undo list.
        theirs = theirs.WithPiece(5, theirs.Pieces[5] with { Position = new Vector2(2.6f, 1.04f) });
        File.WriteAllText(e.FileAt(0), theirs.ToText());
        // Later than the stamp of the first change, so this counts as a new change and the earlier
        // answer to keep the level does not cover it.
        File.SetLastWriteTimeUtc(e.FileAt(0), DateTime.UtcNow.AddSeconds(10));
        e.Host.StepUntil("the editor asks again", () => e.Editor.Dialog.IsOpen, maxSeconds: 2);
        // Enter takes the dialog's answer that loads the file, the opposite of DialogKeep above.
        e.Press(Key.Enter);
        Assert.Equal(theirs, e.Session.Level);
        e.Press(Key.Z, Key.LeftControl);
        Assert.Equal(mine, e.Session.Level);

        // A file that no longer reads: its reader's message, and the level here is kept.
        File.WriteAllText(e.FileAt(0), "{\"name\": \"x\", \"objects\": [");
        File.SetLastWriteTimeUtc(e.FileAt(0), DateTime.UtcNow.AddSeconds(15));
        // The undo left unsaved edits, yet a file that does not read leads to a notice, as there
        // is no level to offer in exchange.
        e.Host.StepUntil("the fault shows", () => e.Session.Notice?.Contains("does not read", StringComparison.Ordinal) == true, maxSeconds: 2);
        Assert.Contains("levels/01-first-cut.json(1,", e.Session.Notice, StringComparison.Ordinal);
        Assert.Equal(mine, e.Session.Level);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void AReadOnlyFileIsNotReplacedAndTheEditsStay()
    {
        using var e = new EditorHarness("0", watch: false);
        e.Click(e.Editor.ScreenOfPiece(6));
        e.Press(Key.Left);
        var edited = e.Session.Level;
        var path = e.FileAt(0);
        var before = File.ReadAllBytes(path);

        // A read-only file is not replaced, though its folder would allow it.
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        e.Press(Key.S, Key.LeftControl);
        Assert.Contains("is read-only: not saved", e.Session.Notice, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Same(edited, e.Session.Level);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        e.Press(Key.S, Key.LeftControl);
        Assert.False(e.Session.IsDirty);
        // The save must leave the permissions as they were, also if it puts a new file in the old
        // one's place.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(path));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ASaveIntoAFolderThatRefusesItSaysSoAndKeepsTheEdits()
    {
        using var e = new EditorHarness("0", watch: false);
        e.Click(e.Editor.ScreenOfPiece(6));
        e.Press(Key.Left);
        var path = e.FileAt(0);
        var before = File.ReadAllBytes(path);
        var folder = Path.GetDirectoryName(path)!;
        Assert.SkipWhen(SpecialFiles.IsRoot, "the superuser writes into a read-only folder");
        // The file itself stays writable; only creating, renaming or deleting entries in the
        // folder is refused, so the failure comes from the folder.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            e.Press(Key.S, Key.LeftControl);
            Assert.Equal(NoticeKind.Error, e.Session.NoticeKind);
            Assert.Contains("not saved", e.Session.Notice, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.True(e.Session.IsDirty);
        }
        finally
        {
            // Write permission has to be back before the harness is disposed, because deleting its
            // files needs it.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

    }

    [Fact]
    public void ANamedPipeInPlaceOfTheFileIsRefusedWithoutWaitingOnIt()
    {
        var folder = Directory.CreateTempSubdirectory("editor-pipe-");
        try
        {
            var pipe = Path.Combine(folder.FullName, "01-pipe.json");
            // Opening a pipe for writing normally blocks until someone reads from it, so Save has
            // to look at the kind of file before opening it, or this test would hang.
            SpecialFiles.MakeNamedPipe(pipe);

            var file = new EditedFile(pipe, folder.FullName, null);
            var why = file.Save(EditorSession.EmptyKitchen());
            Assert.Equal("folder/01-pipe.json is a named pipe, not a regular file: not saved".Replace("folder", folder.Name, StringComparison.Ordinal), why);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void ABrokenFileIsNotOpenedAndItsReaderMessageSaysWhere()
    {
        var folder = Directory.CreateTempSubdirectory("editor-broken-");
        try
        {
            var path = Path.Combine(folder.FullName, "01-broken.json");
            File.WriteAllText(path, "{\"name\": \"x\", \"objects\": [{\"kind\": \"jelly\", \"x\": 0, \"y\": 0, \"w\": 40, \"Force\": 1}]}");
            Assert.Null(Editor.EditorRun.Open(path, folder.FullName, out var error));
            Assert.StartsWith($"{folder.Name}/01-broken.json(1,", error, StringComparison.Ordinal);
            Assert.Contains("$.objects[0].w: 40 is outside 0.2..20", error, StringComparison.Ordinal);

            // A level still being made (no start, no enemy, a button wired to nothing) opens.
            File.WriteAllText(path, "{\"name\": \"x\", \"objects\": [{\"kind\": \"button\", \"x\": 0, \"y\": 0, \"target\": \"\"}]}");
            var session = Editor.EditorRun.Open(path, folder.FullName, out error);
            Assert.NotNull(session);
            // Two kinds of fault are kept apart: a value the reader rejects gives no session at
            // all, while an unfinished level opens and carries its fault along with the JSON path.
            Assert.Equal("the button is wired to nothing: give the name of the fan or shelf it drives", session.Fault!.Fault);
            Assert.Equal("$.objects[0].target", session.Fault.JsonPath);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void ASaveOntoAFullDiskSaysSoAndTheFileAndTheEditsStay()
    {
        using var disk = SmallDisk.TryMount(64);
        Assert.SkipWhen(disk is null, "a small disk can be mounted only as root where mounting is allowed");
        var levels = Path.Combine(disk.Path, "levels");
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(Game.Flow.LevelCatalog.DefaultFolder, "01-first-cut.json"), Path.Combine(levels, "01-first-cut.json"));
        var path = Path.Combine(levels, "01-first-cut.json");
        var session = EditorRun.Open(path, levels, out var error) ?? throw new InvalidOperationException(error);
        var before = File.ReadAllBytes(path);
        var edited = session.Level.WithPiece(6, session.Level.Pieces[6] with { Position = new Vector2(3.5f, 0.7f) });
        session.Commit("Move the knife", edited, [6]);
        // Filled only after the level was copied, opened and edited, so that the save is the first
        // step to run out of space.
        disk.Fill();
        Assert.False(session.Save());
        Assert.Equal(NoticeKind.Error, session.NoticeKind);
        Assert.Matches("^levels/01-first-cut.json not saved: .+; your edits are kept$", session.Notice);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(session.IsDirty);
        // A failed save leaves no partly written file beside the level.
        Assert.Equal([path], Directory.GetFiles(levels));

        // A disk that refuses every write, the superuser's too.
        disk.Empty();
        // The disk was emptied first, so this refusal comes from the read-only mount and not from
        // missing space. The edit is still unsaved, so there is something to write.
        disk.MakeReadOnly();
        Assert.False(session.Save());
        // Either wording is accepted, since the refusal may come up before the write or during it.
        Assert.Matches("^levels/01-first-cut.json (not saved: .+; your edits are kept|cannot be written: .+)$", session.Notice);
        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
