/*
 * Drives the level editor through xdotool and checks it by the JSON event lines it prints, its
 * window title and the level file it saves. Each test copies the shipped levels into its own
 * temporary root, starts an X server and the program on that copy, and waits for an event line
 * before the next input that depends on it. Is filters lines by event name, while Field, Number
 * and Point read values from the lines that pass. The root also holds the program's data folder,
 * and Dispose deletes both together.
 */
using System.Globalization;
using System.Text.Json;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// The level editor in the real window, driven with real X events: a coin dragged in from the palette, a knife moved
/// and the move undone, a save, a play-test and back; the saved file holds exactly the coin. Screenshots of the editor
/// at 1280 x 720 and 540 x 960 are kept in artifacts/e2e.
/// </summary>
public sealed class EditorWindowTests : IDisposable
{
    /// <summary>
    /// One generous limit for every wait in the class. A wait ends when its line arrives, so the
    /// size of the limit costs time only when something fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    /// <summary>
    /// xUnit makes a new instance per test, so the fresh GUID gives each test its own levels and
    /// data.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kf-e2e-editor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the root, and deleting a missing folder would throw.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void ACoinDraggedInAKnifeMovedAndTheMoveUndoneSavesExactlyTheCoinAndAPlayTestComesBack()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");
        var levels = CopyLevels();
        var file = Path.Combine(levels, "01-first-cut.json");
        // Read before the program starts, so that the saved file can be compared line by line with
        // the untouched one.
        var before = File.ReadAllLines(file);

        using var x = XServer.Start();
        using var app = AppProcess.Start(x.Display, "--edit", "0", "--levels", levels, "--data-dir", Path.Combine(_root, "data"), "--events", "--window", "1280x720");
        var window = x.FindWindow("level editor", Patience);
        var targets = app.WaitForLine(l => Is(l, "editor-targets"), Patience, "the editor's palette");
        var pieces = app.WaitForLine(l => Is(l, "editor-pieces"), Patience, "the level's pieces");

        // A coin from the palette into the kitchen, with a slow drag.
        Drag(x, app, window, Point(targets, "PaletteCoin"), (520, 330), steps: 12);
        // Waiting for the named step proves the drop became an edit, and fixes the order of the
        // undo history that the counts below rely on.
        app.WaitForLine(l => Is(l, "editor-step") && Field(l, "label") == "Place a coin", Patience, "the placed coin");

        // The knife dragged up, then the move undone.
        var knife = Point(pieces, "knife[6]");
        // The drag is relative to where the editor reported the knife, so it does not depend on
        // the level's layout on screen.
        Drag(x, app, window, knife, (knife.X - 40, knife.Y - 90), steps: 8);
        app.WaitForLine(l => Is(l, "editor-step") && Field(l, "label") == "Move knife[6]", Patience, "the moved knife");
        x.Run("xdotool", "key --delay 0 ctrl+z");
        // Two steps were made, the coin and the knife's move. Undoing one leaves one to undo and
        // one to redo.
        app.WaitForLine(l => Is(l, "editor-step") && Number(l, "undo") == 1 && Number(l, "redo") == 1, Patience, "the undone move");
        // The leading star in the title marks unsaved changes. It must be there now and gone after
        // the save.
        Assert.StartsWith("* ", Title(x, window), StringComparison.Ordinal);

        x.Run("xdotool", "key --delay 0 ctrl+s");
        app.WaitForLine(l => Is(l, "editor-saved"), Patience, "the save");
        // The search reports after the save, and waiting for its end means the screenshot shows a
        // settled editor.
        app.WaitForLine(l => Is(l, "editor-search") && Field(l, "state") == "done", Patience, "the search of the saved level");
        x.Screenshot(Path.Combine(AppProcess.ArtifactsFolder, "editor-1280x720.png"));
        Assert.DoesNotContain("*", Title(x, window), StringComparison.Ordinal);

        // The saved file: every line it had (the knife's too), the coin's line, and no proof mark of the level before.
        var after = File.ReadAllLines(file).Select(l => l.TrimEnd(',')).ToArray();
        // Trailing commas are dropped on both sides, because a line added at the end of a JSON
        // list gives the line before it a comma and would make that line look changed.
        var was = before.Select(l => l.TrimEnd(',')).ToArray();
        // Except is a set difference, so this finds lines with new text and ignores order and
        // repeats. One new line means that the coin is the only addition.
        var added = Assert.Single(after.Except(was));
        Assert.StartsWith("    {\"kind\": \"coin\", ", added, StringComparison.Ordinal);
        // The third line of the old file is the only one allowed to vanish. A knife saved at its
        // moved place would make a second line differ and fail here.
        Assert.Equal([was[2]], was.Except(after));
        Assert.Contains(was.First(l => l.Contains("\"knife\"", StringComparison.Ordinal)), after);

        // A play-test of the level as edited, in the same window, and back.
        x.Run("xdotool", "key --delay 0 F5");
        app.WaitForLine(l => Is(l, "editor-play") && Field(l, "state") == "Gameplay", Patience, "the play-test");
        x.Screenshot(Path.Combine(AppProcess.ArtifactsFolder, "editor-play-test.png"));
        x.Run("xdotool", "key --delay 0 Escape");
        app.WaitForLine(l => Is(l, "editor-play") && Field(l, "state") == "back", Patience, "the editor again");
        x.Run("xdotool", "key --delay 0 ctrl+y");
        // The redo made before the play-test still works after it, which shows that the undo
        // history outlives the switch to play and back. No redo is left once it has been used.
        app.WaitForLine(l => Is(l, "editor-step") && Field(l, "label") == "Move knife[6]" && Number(l, "redo") == 0, Patience, "the move redone after the play-test");

        Assert.Equal(0, app.Terminate(Patience));
        // The redone move came after the save, so the editor is ended with unsaved work, and
        // standard error must say where it is kept.
        Assert.Contains("they are kept in", app.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEditorOnANarrowWindowPutsThePanelsAroundTheLevel()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");
        var levels = CopyLevels();
        using var x = XServer.Start();
        using var app = AppProcess.Start(x.Display, "--edit", "7", "--levels", levels, "--data-dir", Path.Combine(_root, "data"), "--events", "--window", "540x960");
        x.FindWindow("level editor", Patience);
        var targets = app.WaitForLine(l => Is(l, "editor-targets"), Patience, "the editor's palette");
        // The view is four comma-separated integers. The first and third must be 0 and 540, so the
        // level spans the full window width and no panel stands beside it; the fourth is its
        // height.
        var view = Field(targets, "view")!.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal((0, 540), (view[0], view[2]));
        Assert.True(view[3] > 300, $"the level's part of the window is {view[3]} pixels high");
        app.WaitForLine(l => Is(l, "editor-search") && Field(l, "state") == "done", Patience, "the search");
        x.Screenshot(Path.Combine(AppProcess.ArtifactsFolder, "editor-540x960.png"));
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>
    /// The editor saves into the folder it is given, so the tests hand it a copy and the
    /// repository's levels stay as they are. File.Copy does not overwrite, which suits a root that
    /// is new for each test.
    /// </summary>
    private string CopyLevels()
    {
        var levels = Path.Combine(_root, "levels");
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.GetFiles(Path.Combine(AppProcess.RepositoryRoot, "game", "levels"), "*.json"))
        {
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        }

        return levels;
    }

    /// <summary>
    /// The press must be reported as Began before the pointer moves, and the release as Ended
    /// before the method returns, so later waits start from a finished drag.
    /// </summary>
    private static void Drag(XServer x, AppProcess app, string window, (int X, int Y) from, (int X, int Y) to, int steps)
    {
        x.MouseMove(window, from.X, from.Y);
        x.MouseDown();
        app.WaitForLine(l => Is(l, "touch") && Field(l, "phase") == "Began", Patience, "the press");
        for (var i = 1; i <= steps; i++)
        {
            // Multiplying before dividing keeps the integer steps even and lands the last one
            // exactly on the target. For the knife's offset of (-40, -90) in 8 steps, the first
            // move is (-5, -11) and the eighth is (-40, -90).
            x.MouseMove(window, from.X + ((to.X - from.X) * i / steps), from.Y + ((to.Y - from.Y) * i / steps));
        }

        x.MouseUp();
        app.WaitForLine(l => Is(l, "touch") && Field(l, "phase") == "Ended", Patience, "the release");
    }

    private static string Title(XServer x, string window) => x.Run("xdotool", $"getwindowname {window}").Trim();

    /// <summary>
    /// A plain text test that depends on the exact spacing of the event lines. It runs before Field
    /// or Number in the predicates, so lines of other kinds are not parsed.
    /// </summary>
    private static bool Is(string line, string kind) => line.StartsWith('{') && line.Contains($"\"event\": \"{kind}\"", StringComparison.Ordinal);

    /// <summary>
    /// Gives null when the property is missing or is not a string, so a comparison simply fails.
    /// Number, in contrast, throws on a missing property.
    /// </summary>
    private static string? Field(string line, string name)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    private static int Number(string line, string name)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.GetProperty(name).GetInt32();
    }

    /// <summary>
    /// Turns a value such as "520,330" into (520, 330). The line must hold the name, since a
    /// missing one is not handled here.
    /// </summary>
    private static (int X, int Y) Point(string line, string name)
    {
        var parts = Field(line, name)!.Split(',');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
