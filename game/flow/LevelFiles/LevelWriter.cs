using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovenrik.Runtime.Input;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// Writes a level in the one canonical form of the format the game reads: "name", "proof" when the level is proven,
/// "objects" with one piece per line, "solution" with one step per line; two spaces of indent, a newline at the end.
/// A piece's line holds "kind", "name", its look or type, "x", "y", "angle" (when not 0), every field of its kind (the
/// defaults written out) and "decoy" (when true), in that order; numbers in their shortest form that reads back to the
/// same value. So reading a file and writing it again gives the same bytes once it is in this form, and moving one
/// piece changes only that piece's line (and drops the line of the proof mark, which no longer matches).
/// </summary>
public static class LevelWriter
{
    /// <summary>Indent of the members of the level object.</summary>
    private const string Indent = "  ";

    /// <summary>Indent of a piece or a step.</summary>
    private const string ItemIndent = "    ";

    /// <summary>Line (from 1) of the first piece in the text of a level without a proof mark; see <see cref="LineOfPiece"/>.</summary>
    public const int FirstPieceLine = 4;

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>The level's text.</summary>
    public static string Write(LevelDocument level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var b = new StringBuilder();
        b.Append("{\n");
        b.Append(Indent).Append("\"name\": ").Append(Text(level.Name)).Append(",\n");
        if (level.IsProven)
        {
            b.Append(Indent).Append("\"proof\": ").Append(Text(level.Proof!)).Append(",\n");
        }

        AppendContent(b, level);
        b.Append("\n}\n");
        return b.ToString();
    }

    /// <summary>The line (from 1) on which piece <paramref name="index"/> of <paramref name="level"/> stands in its text.</summary>
    public static int LineOfPiece(LevelDocument level, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        return FirstPieceLine + (level.IsProven ? 1 : 0) + index;
    }

    /// <summary>The level's text as UTF-8 bytes, as written to its file.</summary>
    public static byte[] WriteUtf8(LevelDocument level) => Encoding.UTF8.GetBytes(Write(level));

    /// <summary>
    /// The part of the text that the proof mark covers: "objects" and "solution" as written (the name and the mark
    /// itself are left out, so renaming a level keeps its proof).
    /// </summary>
    public static string Content(LevelDocument level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var b = new StringBuilder();
        AppendContent(b, level);
        return b.ToString();
    }

    /// <summary>One piece as its line in the file (without indent or comma).</summary>
    public static string PieceLine(LevelPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var line = new Line();
        line.Member("kind", Text(piece.KindName));
        if (piece.Name is { } name)
        {
            line.Member("name", Text(name));
        }

        switch (piece)
        {
            case BlockPiece block:
                line.Member("look", Text(block.Look));
                break;
            case EnemyPiece enemy:
                line.Member("type", Text(enemy.Kind.ToString().ToLowerInvariant()));
                break;
        }

        line.Member("x", Number(piece.Position.X));
        line.Member("y", Number(piece.Position.Y));
        if (piece.Angle != 0f)
        {
            line.Member("angle", Number(piece.Angle));
        }

        switch (piece)
        {
            case BlockPiece block:
                line.Member("w", Number(block.Size.X));
                line.Member("h", Number(block.Size.Y));
                break;
            case FanPiece fan:
                line.Member("length", Number(fan.Length));
                line.Member("width", Number(fan.Width));
                line.Member("minForce", Number(fan.MinForce));
                line.Member("maxForce", Number(fan.MaxForce));
                line.Member("isRunningDefault", Bool(fan.IsRunningDefault));
                line.Member("curve", "[" + string.Join(", ", fan.Curve.Keys.Select(k => $"[{Number(k.Time)}, {Number(k.Value)}]")) + "]");
                break;
            case JellyPiece jelly:
                line.Member("w", Number(jelly.Width));
                line.Member("Force", Number(jelly.Force));
                break;
            case ShelfPiece shelf:
                line.Member("w", Number(shelf.Size.X));
                line.Member("h", Number(shelf.Size.Y));
                line.Member("hinge", Text(shelf.HingeLeft ? "left" : "right"));
                line.Member("isRunningDefault", Bool(shelf.IsRunningDefault));
                line.Member("fallAngle", Number(shelf.FallAngle));
                break;
            case ButtonPiece button:
                line.Member("target", Text(button.Target));
                break;
        }

        if (piece.Decoy)
        {
            line.Member("decoy", "true");
        }

        return line.ToString();
    }

    /// <summary>One step of a solution as its line in the file (without indent or comma).</summary>
    /// <exception cref="NotSupportedException">A step of another type than "down", "move" and "up".</exception>
    public static string StepLine(ScriptStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (step is not PointerStep pointer)
        {
            throw new NotSupportedException($"a level's solution holds only \"down\", \"move\" and \"up\" steps, not \"{step.Type}\"");
        }

        var line = new Line();
        line.Member("t", pointer.Time.ToString("R", CultureInfo.InvariantCulture));
        line.Member("type", Text(pointer.Type));
        if (pointer.Position is { } p)
        {
            line.Member("x", Number(p.X));
            line.Member("y", Number(p.Y));
        }

        return line.ToString();
    }

    /// <summary>A float in its shortest form that reads back to the same float ("0.4", "-3", "1E-05").</summary>
    public static string Number(float value) => (value == 0f ? 0f : value).ToString("R", CultureInfo.InvariantCulture);

    private static void AppendContent(StringBuilder b, LevelDocument level)
    {
        b.Append(Indent).Append("\"objects\": ");
        AppendItems(b, level.Pieces.Select(PieceLine).ToList());
        if (level.Solution is { } solution)
        {
            b.Append(",\n").Append(Indent).Append("\"solution\": ");
            AppendItems(b, solution.Steps.Select(StepLine).ToList());
        }
    }

    private static void AppendItems(StringBuilder b, List<string> lines)
    {
        if (lines.Count == 0)
        {
            b.Append("[]");
            return;
        }

        b.Append("[\n");
        for (var i = 0; i < lines.Count; i++)
        {
            b.Append(ItemIndent).Append(lines[i]).Append(i < lines.Count - 1 ? ",\n" : "\n");
        }

        b.Append(Indent).Append(']');
    }

    private static string Text(string value) => "\"" + JsonEncodedText.Encode(value, Encoder).Value + "\"";

    private static string Bool(bool value) => value ? "true" : "false";

    /// <summary>The members of one line: <c>{"a": 1, "b": 2}</c>.</summary>
    private sealed class Line
    {
        private readonly StringBuilder _b = new("{");

        public void Member(string name, string value)
        {
            if (_b.Length > 1)
            {
                _b.Append(", ");
            }

            _b.Append('"').Append(name).Append("\": ").Append(value);
        }

        public override string ToString() => _b.ToString() + "}";
    }
}
