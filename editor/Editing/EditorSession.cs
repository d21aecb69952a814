using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Input;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// One level being edited: its list of edits (<see cref="EditHistory"/>: the level and the selection), its file, the
/// grids, the clipboard and the last notice. Every change of the level goes through here as one named step, so it can
/// be undone; what the mouse is dragging right now is not a step until the drag ends (<see cref="Commit"/>).
/// </summary>
public sealed class EditorSession
{
    /// <summary>How far a duplicate or a paste without a place lands from its original, world units.</summary>
    public static readonly Vector2 CopyOffset = new(0.5f, 0.5f);

    private IReadOnlyList<LevelPiece> _clipboard = [];
    private LevelDocument? _checked;
    private LevelFileException? _fault;
    private LevelDocument? _dirtyOf;
    private string? _dirtySaved;
    private bool _dirty;

    /// <summary>Edits <paramref name="level"/>, kept in <paramref name="file"/>.</summary>
    public EditorSession(LevelDocument level, EditedFile file, EditorGrid? grid = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(file);
        History = new EditHistory(level);
        File = file;
        Grid = grid ?? new EditorGrid();
    }

    /// <summary>The edits, undone and redone in order.</summary>
    public EditHistory History { get; }

    /// <summary>The file the level is kept in.</summary>
    public EditedFile File { get; }

    /// <summary>The grids of positions, sizes and angles.</summary>
    public EditorGrid Grid { get; }

    /// <summary>The level as it stands.</summary>
    public LevelDocument Level => History.Current;

    /// <summary>The selected pieces (indices into the level's pieces, in order).</summary>
    public IReadOnlyList<int> Selection => History.Selection;

    /// <summary>The last notice for the status line, or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>How the last notice is shown.</summary>
    public NoticeKind NoticeKind { get; private set; }

    /// <summary>Counts notices, so a view can tell a new one from the one it shows.</summary>
    public int NoticeCount { get; private set; }

    /// <summary>The copied pieces.</summary>
    public IReadOnlyList<LevelPiece> Clipboard => _clipboard;

    /// <summary>True when the level differs from what its file holds (or a new level was never saved).</summary>
    public bool IsDirty
    {
        get
        {
            if (!ReferenceEquals(_dirtyOf, Level) || !ReferenceEquals(_dirtySaved, File.SavedText))
            {
                _dirtyOf = Level;
                _dirtySaved = File.SavedText;
                _dirty = !string.Equals(Level.ToText(), File.SavedText, StringComparison.Ordinal);
            }

            return _dirty;
        }
    }

    /// <summary>
    /// The first fault the game would find in the level as it stands (the level reader's own positioned message), or
    /// null when the game can play it. <see cref="LevelDocument.PieceIndexOf"/> names the piece it is about.
    /// </summary>
    public LevelFileException? Fault
    {
        get
        {
            if (!ReferenceEquals(_checked, Level))
            {
                _checked = Level;
                try
                {
                    Level.Check(File.DisplayName);
                    _fault = null;
                }
                catch (LevelFileException e)
                {
                    _fault = e;
                }
            }

            return _fault;
        }
    }

    /// <summary>The window's title: the file's name, marked with "*" while there are unsaved changes.</summary>
    public string Title => $"{(IsDirty ? "* " : string.Empty)}{File.DisplayName} - Kitchen Fling level editor";

    /// <summary>A new level: an empty kitchen (a counter between two walls) named "New level".</summary>
    public static LevelDocument EmptyKitchen() => new()
    {
        Name = "New level",
        Pieces =
        [
            new BlockPiece { Look = "counter", Position = new Vector2(0f, -0.5f), Size = new Vector2(9.4f, 1f) },
            new BlockPiece { Look = "wall", Position = new Vector2(-4.9f, 5f), Size = new Vector2(0.4f, 12f) },
            new BlockPiece { Look = "wall", Position = new Vector2(4.9f, 5f), Size = new Vector2(0.4f, 12f) },
        ],
    };

    /// <summary>Shows <paramref name="text"/> in the status line.</summary>
    public void Tell(string text, NoticeKind kind = NoticeKind.Info)
    {
        Notice = text;
        NoticeKind = kind;
        NoticeCount++;
    }

    /// <summary>Records <paramref name="after"/> as the step <paramref name="label"/> with <paramref name="selection"/> selected; false when nothing changed.</summary>
    public bool Commit(string label, LevelDocument after, IReadOnlyList<int> selection)
    {
        var done = History.Do(label, after, selection);
        if (done)
        {
            Tell(label);
        }

        return done;
    }

    /// <summary>Selects <paramref name="indices"/> only.</summary>
    public void Select(IEnumerable<int> indices) => History.Select(indices.ToArray());

    /// <summary>Adds <paramref name="index"/> to the selection, or takes it out when it is in (Shift-click).</summary>
    public void Toggle(int index)
    {
        var s = Selection.ToList();
        if (!s.Remove(index))
        {
            s.Add(index);
        }

        History.Select(s);
    }

    /// <summary>
    /// The piece under <paramref name="world"/> (world units): the smallest of those there (a coin on a counter before
    /// the counter), the later one of two the same size; when none is right there, the one within
    /// <paramref name="margin"/>. -1 when none.
    /// </summary>
    public int PieceAt(Vector2 world, float margin = 0f)
    {
        var at = Smallest(world, 0f);
        return at >= 0 || margin <= 0f ? at : Smallest(world, margin);
    }

    private int Smallest(Vector2 world, float margin)
    {
        var best = -1;
        var bestArea = float.MaxValue;
        for (var i = 0; i < Level.Pieces.Count; i++)
        {
            var p = Level.Pieces[i];
            if (!PieceShape.Contains(p, world, margin))
            {
                continue;
            }

            var area = PieceShape.Area(p);
            if (area <= bestArea)
            {
                best = i;
                bestArea = area;
            }
        }

        return best;
    }

    /// <summary>The pieces whose middle lies in the box from <paramref name="a"/> to <paramref name="b"/> (world units).</summary>
    public List<int> PiecesIn(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var found = new List<int>();
        for (var i = 0; i < Level.Pieces.Count; i++)
        {
            var c = PieceShape.Center(Level.Pieces[i]);
            if (c.X >= min.X && c.X <= max.X && c.Y >= min.Y && c.Y <= max.Y)
            {
                found.Add(i);
            }
        }

        return found;
    }

    /// <summary>
    /// The level with the piece of <paramref name="item"/> placed so that the middle of its look is at
    /// <paramref name="at"/> (its position snapped), and its index there, without recording it. A start when the level
    /// has one moves that one; a button is wired to the nearest fan or shelf (named for it when it has no name).
    /// </summary>
    public (LevelDocument Level, int Index, string Label) Placed(PaletteItem item, Vector2 at, bool bypass)
    {
        ArgumentNullException.ThrowIfNull(item);
        var piece = item.Make(Vector2.Zero);
        var middle = PieceShape.Center(piece);
        var position = Grid.SnapPosition(at - middle, bypass);
        piece = piece with { Position = position };
        if (piece is StartPiece && PieceEdits.StartIndex(Level) is var start and >= 0)
        {
            return (PieceEdits.MoveTo(Level, [start], [position]), start, "Move the start");
        }

        var level = PieceEdits.Add(Level, piece);
        var index = level.Pieces.Count - 1;
        if (piece is ButtonPiece && PieceEdits.Drivable(level, position) is [var nearest, ..])
        {
            level = PieceEdits.Wire(level, index, nearest);
        }

        return (level, index, $"Place {Article(item.Label)}");
    }

    /// <summary>Places the piece of <paramref name="item"/> at <paramref name="at"/> (see <see cref="Placed"/>) as one step; returns its index.</summary>
    public int Place(PaletteItem item, Vector2 at, bool bypass)
    {
        var (level, index, label) = Placed(item, at, bypass);
        Commit(label, level, [index]);
        if (level.Pieces[index] is ButtonPiece { Target.Length: 0 })
        {
            Tell("Placed a button wired to nothing: add a fan or a shelf and choose it as the button's target", NoticeKind.Warning);
        }
        else if (level.Pieces[index] is ButtonPiece b)
        {
            Tell($"Placed a button; it drives \"{b.Target}\" (the nearest fan or shelf): change its target in the properties");
        }
        else if (label == "Move the start")
        {
            Tell("A level has one start: moved it here");
        }

        return index;
    }

    /// <summary>Moves the selection by one grid step in <paramref name="direction"/> (ten with <paramref name="far"/>; the fine step with <paramref name="bypass"/>).</summary>
    public void Nudge(Vector2 direction, bool bypass, bool far)
    {
        if (Selection.Count == 0)
        {
            return;
        }

        var step = (float)(Grid.NudgeStep(bypass) * (far ? 10m : 1m));
        var by = direction * step;
        var moved = Selection.Select(i => EditorGrid.Add(Level.Pieces[i].Position, by)).ToArray();
        Commit(Selection.Count == 1 ? $"Nudge {PieceEdits.Label(Level, Selection[0])}" : Count("Nudge", Selection.Count), PieceEdits.MoveTo(Level, Selection, moved), Selection);
    }

    /// <summary>Turns the selection by <paramref name="degrees"/> about its middle (each piece's angle on the angle grid).</summary>
    public void TurnSelection(float degrees, bool bypass)
    {
        if (Selection.Count == 0)
        {
            return;
        }

        var turned = PieceEdits.Turn(Level, Selection, SelectionCenter(Level, Selection), degrees, Grid.FineStep);
        var pieces = turned.Pieces.ToArray();
        foreach (var i in Selection)
        {
            pieces[i] = pieces[i] with { Angle = Grid.SnapAngle(pieces[i].Angle, bypass) };
        }

        Commit(Selection.Count == 1 ? $"Turn {PieceEdits.Label(Level, Selection[0])}" : Count("Turn", Selection.Count), turned with { Pieces = pieces }, Selection);
    }

    /// <summary>The middle of the box around the pieces of <paramref name="indices"/> (world units).</summary>
    public static Vector2 SelectionCenter(LevelDocument level, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(indices);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var i in indices)
        {
            var (lo, hi) = PieceShape.Bounds(level.Pieces[i]);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }

        return indices.Count == 0 ? Vector2.Zero : (min + max) * 0.5f;
    }

    /// <summary>Copies the selection to the clipboard.</summary>
    public void Copy()
    {
        if (Selection.Count == 0)
        {
            Tell("Nothing selected to copy", NoticeKind.Warning);
            return;
        }

        _clipboard = Selection.Select(i => Level.Pieces[i]).ToArray();
        Tell(Selection.Count == 1 ? $"Copied {PieceEdits.Label(Level, Selection[0])}" : Count("Copied", Selection.Count));
    }

    /// <summary>Adds copies of the selection beside it (Ctrl+D) and selects them.</summary>
    public void Duplicate()
    {
        if (Selection.Count == 0)
        {
            Tell("Nothing selected to duplicate", NoticeKind.Warning);
            return;
        }

        CopyIn(Selection.Select(i => Level.Pieces[i]).ToArray(), CopyOffset, "Duplicate");
    }

    /// <summary>
    /// Adds copies of the clipboard's pieces and selects them: with their middle at <paramref name="at"/> (snapped) when
    /// given, else beside where they were copied from.
    /// </summary>
    public void Paste(Vector2? at, bool bypass)
    {
        if (_clipboard.Count == 0)
        {
            Tell("The clipboard is empty: copy pieces first (Ctrl+C)", NoticeKind.Warning);
            return;
        }

        var offset = CopyOffset;
        if (at is { } point)
        {
            var center = SelectionCenter(new LevelDocument { Name = "clipboard", Pieces = _clipboard }, Enumerable.Range(0, _clipboard.Count).ToArray());
            var anchor = _clipboard[0].Position;
            var target = Grid.SnapPosition(anchor + (point - center), bypass);
            offset = EditorGrid.Subtract(target, anchor);
        }

        CopyIn(_clipboard, offset, "Paste");
    }

    /// <summary>The buttons outside the selection that drive a selected piece (asked about before a delete).</summary>
    public List<int> ReferencesToSelection() => PieceEdits.ReferencesTo(Level, Selection.ToArray());

    /// <summary>Deletes the selection; buttons that drove a deleted piece are wired to nothing, with a notice.</summary>
    public void DeleteSelection()
    {
        if (Selection.Count == 0)
        {
            Tell("Nothing selected to delete", NoticeKind.Warning);
            return;
        }

        var label = Selection.Count == 1 ? $"Delete {PieceEdits.Label(Level, Selection[0])}" : Count("Delete", Selection.Count);
        var after = PieceEdits.Delete(Level, Selection.ToArray(), out var unwired);
        Commit(label, after, []);
        if (unwired.Count > 0)
        {
            Tell($"{label}: {string.Join(", ", unwired.Select(i => PieceEdits.Label(after, i)))} now wired to nothing; choose a new target", NoticeKind.Warning);
        }
    }

    /// <summary>What typing <paramref name="text"/> into field <paramref name="field"/> of piece <paramref name="index"/> (-1: the level) would make of the level.</summary>
    public FieldEdit TryField(int index, string field, string text) =>
        index < 0 ? PieceFields.ApplyToLevel(Level, field, text, File.DisplayName) : PieceFields.Apply(Level, index, field, text, File.DisplayName);

    /// <summary>Records the edit of a field as one step (see <see cref="TryField"/>); the reader's fault when the value makes no level.</summary>
    public LevelFileException? SetField(int index, string field, string text)
    {
        var edit = TryField(index, field, text);
        if (!edit.Ok)
        {
            Tell(edit.Fault!.Message, NoticeKind.Error);
            return edit.Fault;
        }

        var what = index < 0 ? "the level" : PieceEdits.Label(Level, index);
        if (Commit($"Set {field} of {what}", edit.After!, Selection))
        {
            if (edit.Followed > 0)
            {
                Tell(string.Create(CultureInfo.InvariantCulture, $"Renamed {what}; {edit.Followed} button{(edit.Followed == 1 ? string.Empty : "s")} that drove it follow the new name"));
            }
            else if (edit.Unwired.Count > 0)
            {
                Tell($"Took the name of {what}: {string.Join(", ", edit.Unwired.Select(i => PieceEdits.Label(edit.After!, i)))} now wired to nothing", NoticeKind.Warning);
            }
        }

        return null;
    }

    /// <summary>Wires button <paramref name="button"/> to piece <paramref name="target"/> (naming the target when it has no name) as one step.</summary>
    public void Wire(int button, int target)
    {
        var after = PieceEdits.Wire(Level, button, target);
        Commit($"Wire {PieceEdits.Label(Level, button)} to {PieceEdits.Label(after, target)}", after, Selection);
    }

    /// <summary>Undoes the last step; false when there is none.</summary>
    public bool Undo()
    {
        var label = History.UndoLabel;
        if (!History.Undo())
        {
            Tell("Nothing to undo", NoticeKind.Warning);
            return false;
        }

        Tell($"Undid: {label}");
        return true;
    }

    /// <summary>Redoes the last step undone; false when there is none.</summary>
    public bool Redo()
    {
        var label = History.RedoLabel;
        if (!History.Redo())
        {
            Tell("Nothing to redo", NoticeKind.Warning);
            return false;
        }

        Tell($"Redid: {label}");
        return true;
    }

    /// <summary>
    /// Saves the level through the canonical writer to its file, or to <paramref name="path"/> (which becomes its file).
    /// True when saved; the notice says so, and what the game would still refuse in it.
    /// </summary>
    public bool Save(string? path = null)
    {
        if (File.Save(Level, path) is { } failed)
        {
            Tell(failed, NoticeKind.Error);
            return false;
        }

        _checked = null;
        if (Fault is { } fault)
        {
            Tell($"Saved {File.DisplayName}; the game skips it until this is mended: {fault.Message}", NoticeKind.Warning);
        }
        else
        {
            Tell($"Saved {File.DisplayName}{(Level.IsProven ? " (proven)" : Level.Solution is null ? " (no solution yet)" : " (its solution is not proven on this version)")}");
        }

        return true;
    }

    /// <summary>Takes the level the file holds now (it changed on disk) as one step, which undo can take back.</summary>
    public void Reload(LevelDocument fromDisk)
    {
        ArgumentNullException.ThrowIfNull(fromDisk);
        File.Loaded(fromDisk);
        var keep = Selection.Where(i => i < fromDisk.Pieces.Count).ToArray();
        Commit($"Read {File.DisplayName} again from disk", fromDisk, keep);
        Tell($"{File.DisplayName} changed on disk: read it again (Ctrl+Z brings back the version before)");
    }

    /// <summary>Stores <paramref name="solution"/> with its proof mark (it passed the level check on the level as it stands) as one step.</summary>
    public void StoreSolution(InputScript solution, bool proven)
    {
        ArgumentNullException.ThrowIfNull(solution);
        var after = Level with { Solution = solution };
        Commit(proven ? "Store the solution and its proof mark" : "Store the solution", proven ? after.AsProven() : after, Selection);
    }

    /// <summary>Records the proof mark of the stored solution (it passed the level check on the level as it stands) as one step.</summary>
    public void Prove()
    {
        if (Level.Solution is null)
        {
            Tell("The level has no solution to prove", NoticeKind.Warning);
            return;
        }

        Commit("Store the proof mark", Level.AsProven(), Selection);
    }

    private void CopyIn(IReadOnlyList<LevelPiece> pieces, Vector2 offset, string verb)
    {
        var after = PieceEdits.CopyIn(Level, pieces, offset, out var added, out var note);
        if (added.Count == 0)
        {
            Tell(note ?? "Nothing to copy in", NoticeKind.Warning);
            return;
        }

        Commit(added.Count == 1 ? $"{verb} {PieceEdits.Label(after, added[0])}" : Count(verb, added.Count), after, added);
        if (note is not null)
        {
            Tell($"{Notice}: {note}", NoticeKind.Warning);
        }
    }

    private static string Count(string verb, int n) => string.Create(CultureInfo.InvariantCulture, $"{verb} {n} pieces");

    private static string Article(string label) => label.Length > 0 && "AEIOUaeiou".Contains(label[0], StringComparison.Ordinal) ? $"an {label.ToLowerInvariant()}" : $"a {label.ToLowerInvariant()}";
}
