using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Levels;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// The edits of pieces, each a function from one level to the next (a level never changes; see
/// <see cref="LevelDocument"/>): place, move, turn, copy in, delete, and the keeping of references by name (a button's
/// target) through all of them.
/// </summary>
public static class PieceEdits
{
    /// <summary>The piece as the editor names it in messages: "knife[6]", "fan \"top\"".</summary>
    public static string Label(LevelDocument level, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        return LevelUsage.LabelOf(index, level.Pieces[index]);
    }

    /// <summary><paramref name="level"/> with <paramref name="piece"/> added at the end; its index is the last.</summary>
    public static LevelDocument Add(LevelDocument level, LevelPiece piece)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level with { Pieces = [.. level.Pieces, piece] };
    }

    /// <summary>The index of the level's starting point, or -1.</summary>
    public static int StartIndex(LevelDocument level)
    {
        ArgumentNullException.ThrowIfNull(level);
        for (var i = 0; i < level.Pieces.Count; i++)
        {
            if (level.Pieces[i] is StartPiece)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary><paramref name="level"/> with the pieces of <paramref name="indices"/> at <paramref name="positions"/> (same order).</summary>
    public static LevelDocument MoveTo(LevelDocument level, IReadOnlyList<int> indices, IReadOnlyList<Vector2> positions)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(positions);
        var pieces = level.Pieces.ToArray();
        for (var k = 0; k < indices.Count; k++)
        {
            pieces[indices[k]] = pieces[indices[k]] with { Position = positions[k] };
        }

        return level with { Pieces = pieces };
    }

    /// <summary>
    /// <paramref name="level"/> with the pieces of <paramref name="indices"/> turned by <paramref name="degrees"/> about
    /// <paramref name="center"/> (world units): each piece's angle turns, and, when more than one turns, each one's pivot
    /// goes round the centre (positions to <paramref name="fine"/> units). One piece turns in place.
    /// </summary>
    public static LevelDocument Turn(LevelDocument level, IReadOnlyList<int> indices, Vector2 center, float degrees, decimal fine)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(indices);
        var pieces = level.Pieces.ToArray();
        foreach (var i in indices)
        {
            var p = pieces[i];
            var turned = p with { Angle = EditorGrid.Normalize(EditorGrid.Add(p.Angle, degrees)) };
            if (indices.Count > 1)
            {
                var pivot = PieceShape.Pivot(p);
                var moved = center + PieceShape.Turn(pivot - center, degrees);
                var position = p.Position + (moved - pivot);
                turned = turned with { Position = new Vector2(EditorGrid.Snap(position.X, fine), EditorGrid.Snap(position.Y, fine)) };
            }

            pieces[i] = turned;
        }

        return level with { Pieces = pieces };
    }

    /// <summary>The buttons (indices) outside <paramref name="indices"/> that drive a piece of <paramref name="indices"/> by its name.</summary>
    public static List<int> ReferencesTo(LevelDocument level, IReadOnlyCollection<int> indices)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(indices);
        var names = indices.Select(i => level.Pieces[i].Name).OfType<string>().ToHashSet(StringComparer.Ordinal);
        var buttons = new List<int>();
        for (var i = 0; i < level.Pieces.Count; i++)
        {
            if (!indices.Contains(i) && level.Pieces[i] is ButtonPiece b && b.Target.Length > 0 && names.Contains(b.Target))
            {
                buttons.Add(i);
            }
        }

        return buttons;
    }

    /// <summary>
    /// <paramref name="level"/> without the pieces of <paramref name="indices"/>; each button left that drove one of them
    /// is wired to nothing (its target cleared). <paramref name="unwired"/> gets those buttons' indices in the new level.
    /// </summary>
    public static LevelDocument Delete(LevelDocument level, IReadOnlyCollection<int> indices, out List<int> unwired)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(indices);
        var referencing = ReferencesTo(level, indices).ToHashSet();
        var kept = new List<LevelPiece>();
        unwired = [];
        for (var i = 0; i < level.Pieces.Count; i++)
        {
            if (indices.Contains(i))
            {
                continue;
            }

            var p = level.Pieces[i];
            if (referencing.Contains(i))
            {
                p = ((ButtonPiece)p) with { Target = string.Empty };
                unwired.Add(kept.Count);
            }

            kept.Add(p);
        }

        return level with { Pieces = kept };
    }

    /// <summary>
    /// <paramref name="level"/> with copies of <paramref name="pieces"/> added at the end, moved by
    /// <paramref name="offset"/> (world units). A copy of a named piece gets a name of its own ("lift 2"); a copied
    /// button that drove a copied piece drives its copy; one whose target is not in the level any more is wired to
    /// nothing. A starting point is not copied (a level has one). <paramref name="added"/> gets the copies' indices,
    /// <paramref name="note"/> a line about what was left out or unwired, or null.
    /// </summary>
    public static LevelDocument CopyIn(LevelDocument level, IReadOnlyList<LevelPiece> pieces, Vector2 offset, out List<int> added, out string? note)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(pieces);
        var taken = level.Pieces.Select(p => p.Name).OfType<string>().ToHashSet(StringComparer.Ordinal);
        var renamed = new Dictionary<string, string>(StringComparer.Ordinal);
        var copies = new List<LevelPiece>();
        var notes = new List<string>();
        foreach (var p in pieces)
        {
            if (p is StartPiece)
            {
                notes.Add("a level has one start: the copy leaves it out");
                continue;
            }

            var copy = p with { Position = EditorGrid.Add(p.Position, offset) };
            if (p.Name is { } name)
            {
                var fresh = UniqueName(name, taken);
                taken.Add(fresh);
                renamed[name] = fresh;
                copy = copy with { Name = fresh };
            }

            copies.Add(copy);
        }

        var all = level.Pieces.ToList();
        added = [];
        var unwired = 0;
        foreach (var c in copies)
        {
            var copy = c;
            if (copy is ButtonPiece b && b.Target.Length > 0)
            {
                if (renamed.TryGetValue(b.Target, out var to))
                {
                    copy = b with { Target = to };
                }
                else if (!level.Pieces.Any(p => p.Name == b.Target))
                {
                    copy = b with { Target = string.Empty };
                    unwired++;
                }
            }

            added.Add(all.Count);
            all.Add(copy);
        }

        if (unwired > 0)
        {
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"{unwired} button{(unwired == 1 ? string.Empty : "s")} whose target is gone wired to nothing"));
        }

        note = notes.Count == 0 ? null : string.Join("; ", notes);
        return level with { Pieces = all };
    }

    /// <summary>
    /// <paramref name="level"/> with the button <paramref name="button"/> wired to piece <paramref name="target"/> (a fan
    /// or a shelf); a target without a name is given one first ("fan 4").
    /// </summary>
    public static LevelDocument Wire(LevelDocument level, int button, int target)
    {
        ArgumentNullException.ThrowIfNull(level);
        var pieces = level.Pieces.ToArray();
        var name = pieces[target].Name;
        if (name is null)
        {
            name = UniqueName(pieces[target].KindName, level.Pieces.Select(p => p.Name).OfType<string>().ToHashSet(StringComparer.Ordinal), string.Create(CultureInfo.InvariantCulture, $"{target}"));
            pieces[target] = pieces[target] with { Name = name };
        }

        pieces[button] = ((ButtonPiece)pieces[button]) with { Target = name };
        return level with { Pieces = pieces };
    }

    /// <summary>The fans and shelves a button can drive (indices), nearest to <paramref name="from"/> first.</summary>
    public static List<int> Drivable(LevelDocument level, Vector2 from)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Enumerable.Range(0, level.Pieces.Count)
            .Where(i => level.Pieces[i] is FanPiece or ShelfPiece)
            .OrderBy(i => Vector2.Distance(level.Pieces[i].Position, from))
            .ToList();
    }

    /// <summary>The index of the piece named <paramref name="name"/>, or -1.</summary>
    public static int IndexOfName(LevelDocument level, string name)
    {
        ArgumentNullException.ThrowIfNull(level);
        for (var i = 0; i < level.Pieces.Count; i++)
        {
            if (level.Pieces[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    // "lift" -> "lift 2", "lift 3", ... (or "fan 4" from a first suggestion), the first not taken.
    private static string UniqueName(string name, HashSet<string> taken, string? first = null)
    {
        if (first is not null && !taken.Contains($"{name} {first}"))
        {
            return $"{name} {first}";
        }

        var stem = name;
        var n = 2;
        var space = name.LastIndexOf(' ');
        if (space > 0 && int.TryParse(name.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var had))
        {
            stem = name[..space];
            n = had + 1;
        }

        while (taken.Contains(string.Create(CultureInfo.InvariantCulture, $"{stem} {n}")))
        {
            n++;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{stem} {n}");
    }
}
