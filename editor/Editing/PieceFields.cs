using System.Text.Encodings.Web;
using System.Text.Json;
using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// The fields of each kind of piece as the property panel shows them (every field the level format has for the kind,
/// in the order the file writes them), and the edit of one field. An edit is checked by the level reader itself: the
/// piece's line is written with the typed value in place and the level read again, so a value the game would not take
/// gets the reader's own message (its range, its type, a name used twice, a fan that pushes too hard).
/// </summary>
public static class PieceFields
{
    private static readonly string[] Looks = ["counter", "wall", "shelf", "cabinet"];
    private static readonly string[] Types = Enum.GetNames<EnemyKind>().Select(static n => n.ToLowerInvariant()).ToArray();
    private static readonly string[] Hinges = ["left", "right"];
    private static readonly string[] Switch = ["true", "false"];
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>The fields of <paramref name="piece"/>: its name, look or type, position, angle, its kind's fields and, for a hazard or mechanism, its decoy mark.</summary>
    public static IReadOnlyList<PieceField> For(LevelPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var written = Members(LevelWriter.PieceLine(piece));
        string Value(string name) => written.FirstOrDefault(m => m.Name == name) is { Name: not null } m ? Display(m.Raw) : string.Empty;
        var fields = new List<PieceField> { Field("name", FieldKind.Text, Value("name"), "what buttons call it (optional)") };
        switch (piece)
        {
            case BlockPiece:
                fields.Add(Field("look", FieldKind.Choice, Value("look"), "how the block looks", Looks));
                break;
            case EnemyPiece:
                fields.Add(Field("type", FieldKind.Choice, Value("type"), "which ingredient", Types));
                break;
        }

        fields.Add(Field("x", FieldKind.Number, Value("x"), "world units, -100..100"));
        fields.Add(Field("y", FieldKind.Number, Value("y"), "world units, -100..100"));
        fields.Add(Field("angle", FieldKind.Number, piece.Angle == 0f ? "0" : Value("angle"), "degrees, counter-clockwise"));
        switch (piece)
        {
            case BlockPiece:
                fields.Add(Field("w", FieldKind.Number, Value("w"), "width, units"));
                fields.Add(Field("h", FieldKind.Number, Value("h"), "height, units"));
                break;
            case FanPiece:
                fields.Add(Field("length", FieldKind.Number, Value("length"), "of the air stream, units"));
                fields.Add(Field("width", FieldKind.Number, Value("width"), "of the air stream, units"));
                fields.Add(Field("minForce", FieldKind.Number, Value("minForce"), "added to the curve"));
                fields.Add(Field("maxForce", FieldKind.Number, Value("maxForce"), "push = (curve + minForce) x maxForce, at most 2"));
                fields.Add(Field("isRunningDefault", FieldKind.Switch, Value("isRunningDefault"), "runs from the start", Switch));
                fields.Add(Field("curve", FieldKind.Curve, Value("curve"), "[[time 0..1, value], ...] along the stream"));
                break;
            case JellyPiece:
                fields.Add(Field("w", FieldKind.Number, Value("w"), "width, units"));
                fields.Add(Field("Force", FieldKind.Number, Value("Force"), "kick, newton seconds, 0..50"));
                break;
            case ShelfPiece:
                fields.Add(Field("w", FieldKind.Number, Value("w"), "board width, units"));
                fields.Add(Field("h", FieldKind.Number, Value("h"), "board height, units"));
                fields.Add(Field("hinge", FieldKind.Choice, Value("hinge"), "the end it hangs from", Hinges));
                fields.Add(Field("isRunningDefault", FieldKind.Switch, Value("isRunningDefault"), "drops when the broccoli brushes it", Switch));
                fields.Add(Field("fallAngle", FieldKind.Number, Value("fallAngle"), "degrees it swings down, 1..180"));
                break;
            case ButtonPiece:
                fields.Add(Field("target", FieldKind.Target, Value("target"), "the fan or shelf it switches"));
                break;
        }

        if (piece.IsHazardOrMechanism)
        {
            fields.Add(Field("decoy", FieldKind.Switch, piece.Decoy ? "true" : "false", "the solution may leave it unused", Switch));
        }

        return fields;
    }

    /// <summary>The fields of the level itself: its name.</summary>
    public static IReadOnlyList<PieceField> ForLevel(LevelDocument level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return [Field("name", FieldKind.Text, level.Name, "the level's title")];
    }

    /// <summary>
    /// What typing <paramref name="text"/> into field <paramref name="field"/> of piece <paramref name="index"/> makes of
    /// <paramref name="level"/> (messages name the level <paramref name="file"/>). A new name is followed by every
    /// button that drove the piece under its old name; a name taken away leaves them wired to nothing
    /// (<see cref="FieldEdit.Unwired"/>).
    /// </summary>
    public static FieldEdit Apply(LevelDocument level, int index, string field, string text, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(text);
        var piece = level.Pieces[index];
        var kind = For(piece).FirstOrDefault(f => f.Name == field)?.Kind ?? throw new ArgumentException($"a {piece.KindName} has no field \"{field}\"", nameof(field));
        var members = Members(LevelWriter.PieceLine(piece));
        var raw = Raw(kind, text);
        var at = members.FindIndex(m => m.Name == field);
        if (raw is null)
        {
            if (at >= 0)
            {
                members.RemoveAt(at);
            }
        }
        else if (at >= 0)
        {
            members[at] = (field, raw);
        }
        else
        {
            members.Insert(field switch
            {
                "name" => 1,
                "angle" => members.FindIndex(m => m.Name == "y") + 1,
                _ => members.Count,
            }, (field, raw));
        }

        var line = "{" + string.Join(", ", members.Select(m => $"\"{m.Name}\": {m.Raw}")) + "}";
        var lines = level.ToText().Split('\n');
        var lineIndex = LevelWriter.LineOfPiece(level, index) - 1;
        lines[lineIndex] = "    " + line + (index < level.Pieces.Count - 1 ? "," : string.Empty);
        LevelDocument after;
        try
        {
            after = LevelFileReader.ReadDraft(string.Join('\n', lines), file).ToDocument();
        }
        catch (LevelFileException fault)
        {
            return new FieldEdit(null, fault, [], 0);
        }

        if (field != "name" || piece.Name is not { } oldName || after.Pieces[index].Name == oldName)
        {
            return new FieldEdit(after, null, [], 0);
        }

        // The buttons that drove the piece follow its new name, or are left wired to nothing when it has none.
        var newName = after.Pieces[index].Name;
        var pieces = after.Pieces.ToArray();
        var unwired = new List<int>();
        var followed = 0;
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] is ButtonPiece b && b.Target == oldName)
            {
                pieces[i] = b with { Target = newName ?? string.Empty };
                if (newName is null)
                {
                    unwired.Add(i);
                }
                else
                {
                    followed++;
                }
            }
        }

        return new FieldEdit(after with { Pieces = pieces }, null, unwired, followed);
    }

    /// <summary>What typing <paramref name="text"/> into the level's field <paramref name="field"/> makes of it (see <see cref="Apply"/>).</summary>
    public static FieldEdit ApplyToLevel(LevelDocument level, string field, string text, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(text);
        if (field != "name")
        {
            throw new ArgumentException($"a level has no field \"{field}\" here", nameof(field));
        }

        try
        {
            return new FieldEdit((level with { Name = text.Trim() }).CheckDraft(file).ToDocument(), null, [], 0);
        }
        catch (LevelFileException fault)
        {
            return new FieldEdit(null, fault, [], 0);
        }
    }

    /// <summary>The JSON value to write for <paramref name="text"/> typed into a field of <paramref name="kind"/>; null leaves the field out.</summary>
    internal static string? Raw(FieldKind kind, string text)
    {
        var t = text.Trim();
        switch (kind)
        {
            case FieldKind.Number:
            case FieldKind.Curve:
                // A value that is JSON of its own goes in as it is (the reader says what is wrong with it); anything else
                // goes in as a text, which the reader names as such.
                return t.Length == 0 ? null : IsJsonValue(t) ? t : Quote(t);
            case FieldKind.Switch:
                return t == "true" ? "true" : "false";
            case FieldKind.Text:
                return t.Length == 0 ? null : Quote(t);
            default:
                return Quote(t);
        }
    }

    private static bool IsJsonValue(string t)
    {
        try
        {
            using var doc = JsonDocument.Parse(t);
            return doc.RootElement.ValueKind is JsonValueKind.Number or JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Quote(string t) => "\"" + JsonEncodedText.Encode(t, Encoder).Value + "\"";

    // A value as the panel shows it: texts without their quotes, the rest as written.
    private static string Display(string raw) => raw.StartsWith('"') ? JsonDocument.Parse(raw).RootElement.GetString() ?? string.Empty : raw;

    private static List<(string Name, string Raw)> Members(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetRawText())).ToList();
    }

    private static PieceField Field(string name, FieldKind kind, string value, string hint, IReadOnlyList<string>? choices = null) =>
        new(name, kind, value, choices ?? [], hint);
}
