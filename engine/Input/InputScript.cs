using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tovenrik.Runtime.Input;

/// <summary>A fault in an input script, naming the file, the step (its index in the array, from 0) and the field.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException()
        : this("input script", -1, null, "invalid input script")
    {
    }

    public InputScriptException(string message)
        : this("input script", -1, null, message)
    {
    }

    public InputScriptException(string message, Exception inner)
        : base(message, inner)
    {
        Source = "input script";
        Index = -1;
        Detail = message;
    }

    public InputScriptException(string source, int index, string? field, string detail, Exception? inner = null)
        : base(Format(source, index, field, detail), inner)
    {
        Source = source;
        Index = index;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file (or other source) the script came from.</summary>
    public new string Source { get; }

    /// <summary>Index of the step in the array, or −1 for a fault of the whole file.</summary>
    public int Index { get; }

    /// <summary>The field at fault, or null.</summary>
    public string? Field { get; }

    /// <summary>The fault without the file, step and field.</summary>
    public string Detail { get; }

    private static string Format(string source, int index, string? field, string detail)
    {
        var where = index < 0 ? source : field is null ? $"{source}: step [{index}]" : $"{source}: step [{index}], field \"{field}\"";
        return $"{where}: {detail}";
    }
}

/// <summary>
/// One step of an input script. <see cref="Time"/> is seconds on the scene's unscaled clock since it started.
/// A step type is added by deriving from this class and registering a parse function with <see cref="InputScriptParser.Register"/>.
/// </summary>
public abstract class ScriptStep
{
    protected ScriptStep(double time, int index)
    {
        Time = time;
        Index = index;
    }

    /// <summary>When the step happens: seconds of unscaled time since the scene started.</summary>
    public double Time { get; }

    /// <summary>Index of the step in its script (from 0).</summary>
    public int Index { get; }

    /// <summary>The step's "type" text.</summary>
    public abstract string Type { get; }

    /// <summary>Checks the step against the pointer state of the steps before it (parse time); call <see cref="ScriptOrderCheck.Fail"/> on a fault.</summary>
    public abstract void CheckOrder(ScriptOrderCheck check);

    /// <summary>Runs the step when its time has come: queues pointer actions on <paramref name="replay"/>.</summary>
    public abstract void Start(ScriptReplayContext replay);
}

/// <summary>The pointer state while a script is checked step by step at parse time.</summary>
public sealed class ScriptOrderCheck
{
    private readonly string source;

    internal ScriptOrderCheck(string source)
    {
        this.source = source;
    }

    /// <summary>Whether the pointer is down after the steps checked so far.</summary>
    public bool IsDown { get; set; }

    /// <summary>Index of the step that last pressed the pointer, or −1.</summary>
    public int LastDownIndex { get; set; } = -1;

    /// <summary>Throws the script fault for <paramref name="step"/>.</summary>
    public void Fail(ScriptStep step, string field, string detail) => throw new InputScriptException(source, step.Index, field, detail);
}

/// <summary>The built-in steps: "down" presses the pointer, "move" moves it while down, "up" releases it.</summary>
public sealed class PointerStep : ScriptStep
{
    public PointerStep(double time, int index, PointerStepKind kind, Vector2? position)
        : base(time, index)
    {
        Kind = kind;
        Position = position;
    }

    public PointerStepKind Kind { get; }

    /// <summary>Normalised screen position (0..1 each, origin bottom left, y up); null for an "up" where the pointer is.</summary>
    public Vector2? Position { get; }

    public override string Type => Kind switch
    {
        PointerStepKind.Down => "down",
        PointerStepKind.Move => "move",
        _ => "up",
    };

    public override void CheckOrder(ScriptOrderCheck check)
    {
        switch (Kind)
        {
            case PointerStepKind.Down when check.IsDown:
                check.Fail(this, "type", $"\"down\" while the pointer is already down (pressed by step [{check.LastDownIndex}], no \"up\" since)");
                break;
            case PointerStepKind.Down:
                check.IsDown = true;
                check.LastDownIndex = Index;
                break;
            case PointerStepKind.Move when !check.IsDown:
                check.Fail(this, "type", "\"move\" while the pointer is up (a \"down\" must come first)");
                break;
            case PointerStepKind.Up when !check.IsDown:
                check.Fail(this, "type", "\"up\" while the pointer is up (a \"down\" must come first)");
                break;
            case PointerStepKind.Up:
                check.IsDown = false;
                break;
        }
    }

    public override void Start(ScriptReplayContext replay)
    {
        switch (Kind)
        {
            case PointerStepKind.Down:
                replay.Press(Position!.Value);
                break;
            case PointerStepKind.Move:
                replay.MoveTo(Position!.Value);
                break;
            default:
                replay.Release(Position);
                break;
        }
    }
}

public enum PointerStepKind
{
    Down,
    Move,
    Up,
}

/// <summary>A parsed input script: its steps in time order.</summary>
public sealed class InputScript
{
    internal InputScript(string source, IReadOnlyList<ScriptStep> steps)
    {
        Source = source;
        Steps = steps;
    }

    /// <summary>The file the script came from.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Time of the last step (seconds of unscaled time), 0 for an empty script.</summary>
    public double Duration => Steps.Count == 0 ? 0 : Steps[^1].Time;
}

/// <summary>
/// Reads the fields of one step while it is parsed. Every field the step has must be read: a field nobody
/// read is reported as unknown, so a misspelt field name is an error, not a silent default.
/// </summary>
public sealed class ScriptStepReader
{
    private readonly JsonElement element;
    private readonly HashSet<string> read = new(StringComparer.Ordinal) { "t", "type" };

    internal ScriptStepReader(string source, int index, JsonElement element, double time, string type)
    {
        Source = source;
        Index = index;
        this.element = element;
        Time = time;
        Type = type;
    }

    public string Source { get; }

    public int Index { get; }

    /// <summary>The step's "t", seconds (already checked: a number, 0 or more).</summary>
    public double Time { get; }

    /// <summary>The step's "type".</summary>
    public string Type { get; }

    /// <summary>The fault for <paramref name="field"/> of this step.</summary>
    public InputScriptException Error(string field, string detail) => new(Source, Index, field, detail);

    /// <summary>Whether the step has the field.</summary>
    public bool Has(string field) => element.TryGetProperty(field, out _);

    /// <summary>A number field within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public double RequireNumber(string field, double min = double.MinValue, double max = double.MaxValue) =>
        OptionalNumber(field, min, max) ?? throw Error(field, "missing");

    /// <summary>A number field within [<paramref name="min"/>, <paramref name="max"/>], or null when absent.</summary>
    public double? OptionalNumber(string field, double min = double.MinValue, double max = double.MaxValue)
    {
        read.Add(field);
        if (!element.TryGetProperty(field, out var v))
        {
            return null;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d))
        {
            throw Error(field, $"must be a number, not {Describe(v)}");
        }

        if (d < min || d > max)
        {
            throw Error(field, $"{d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        }

        return d;
    }

    /// <summary>A non-empty text field.</summary>
    public string RequireString(string field)
    {
        read.Add(field);
        if (!element.TryGetProperty(field, out var v))
        {
            throw Error(field, "missing");
        }

        if (v.ValueKind != JsonValueKind.String)
        {
            throw Error(field, $"must be a text, not {Describe(v)}");
        }

        var s = v.GetString()!;
        if (string.IsNullOrWhiteSpace(s))
        {
            throw Error(field, "must not be empty");
        }

        return s;
    }

    /// <summary>A normalised screen position from "x" and "y" (0..1 each).</summary>
    public Vector2 RequirePosition() => new((float)RequireNumber("x", 0, 1), (float)RequireNumber("y", 0, 1));

    internal void CheckNoUnknownFields()
    {
        foreach (var p in element.EnumerateObject())
        {
            if (!read.Contains(p.Name))
            {
                throw Error(p.Name, $"not a field of a \"{Type}\" step");
            }
        }
    }

    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {v.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };
}

/// <summary>
/// Parses input scripts: a JSON array of steps <c>{"t": seconds, "type": "down"|"move"|"up", "x": 0..1, "y": 0..1}</c>
/// in normalised screen coordinates (origin bottom left, y up). "t" is seconds of unscaled time since the scene
/// started, and never goes back from one step to the next. "x" and "y" are required for "down" and "move" and
/// optional for "up" (which otherwise releases where the pointer is). Further step types are added with <see cref="Register"/>.
/// </summary>
public sealed class InputScriptParser
{
    private readonly Dictionary<string, Func<ScriptStepReader, ScriptStep>> types = new(StringComparer.Ordinal);

    /// <summary>A parser that knows "down", "move" and "up".</summary>
    public InputScriptParser()
    {
        Register("down", static r => new PointerStep(r.Time, r.Index, PointerStepKind.Down, r.RequirePosition()));
        Register("move", static r => new PointerStep(r.Time, r.Index, PointerStepKind.Move, r.RequirePosition()));
        Register("up", static r => new PointerStep(
            r.Time,
            r.Index,
            PointerStepKind.Up,
            r.Has("x") || r.Has("y") ? r.RequirePosition() : null));
    }

    /// <summary>The step types this parser knows, sorted.</summary>
    public IEnumerable<string> StepTypes => types.Keys.Order(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) a step type. The function reads the step's fields through the reader and throws its errors.</summary>
    public void Register(string type, Func<ScriptStepReader, ScriptStep> parse)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(type);
        ArgumentNullException.ThrowIfNull(parse);
        types[type] = parse;
    }

    /// <summary>Reads and parses a script file.</summary>
    /// <exception cref="InputScriptException">The file cannot be read or is not a valid script.</exception>
    public InputScript ParseFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InputScriptException(path, -1, null, $"cannot be read: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>Parses script text; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="InputScriptException">The text is not a valid script.</exception>
    public InputScript Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            var at = e.LineNumber is { } line ? $" (line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1})" : string.Empty;
            throw new InputScriptException(source, -1, null, $"not valid JSON{at}", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                throw new InputScriptException(source, -1, null, $"must be a JSON array of steps, not {ScriptStepReader.Describe(root)}");
            }

            var steps = new List<ScriptStep>();
            var check = new ScriptOrderCheck(source);
            var index = 0;
            var lastTime = 0.0;
            foreach (var e in root.EnumerateArray())
            {
                var step = ParseStep(source, index, e);
                if (index > 0 && step.Time < lastTime)
                {
                    throw new InputScriptException(
                        source,
                        index,
                        "t",
                        $"{step.Time.ToString(CultureInfo.InvariantCulture)} is earlier than the step before ({lastTime.ToString(CultureInfo.InvariantCulture)}); steps go in time order");
                }

                step.CheckOrder(check);
                lastTime = step.Time;
                steps.Add(step);
                index++;
            }

            return new InputScript(source, steps);
        }
    }

    private ScriptStep ParseStep(string source, int index, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InputScriptException(source, index, null, $"must be an object, not {ScriptStepReader.Describe(e)}");
        }

        if (!e.TryGetProperty("t", out var tv))
        {
            throw new InputScriptException(source, index, "t", "missing");
        }

        if (tv.ValueKind != JsonValueKind.Number || !tv.TryGetDouble(out var t))
        {
            throw new InputScriptException(source, index, "t", $"must be a number of seconds, not {ScriptStepReader.Describe(tv)}");
        }

        if (t < 0)
        {
            throw new InputScriptException(source, index, "t", $"{t.ToString(CultureInfo.InvariantCulture)} is negative");
        }

        if (!e.TryGetProperty("type", out var typeValue))
        {
            throw new InputScriptException(source, index, "type", "missing");
        }

        if (typeValue.ValueKind != JsonValueKind.String)
        {
            throw new InputScriptException(source, index, "type", $"must be a text, not {ScriptStepReader.Describe(typeValue)}");
        }

        var type = typeValue.GetString()!;
        if (!types.TryGetValue(type, out var parse))
        {
            throw new InputScriptException(source, index, "type", $"unknown step type \"{type}\" (known: {string.Join(", ", StepTypes)})");
        }

        var reader = new ScriptStepReader(source, index, e, t, type);
        var step = parse(reader);
        reader.CheckNoUnknownFields();
        return step;
    }
}
