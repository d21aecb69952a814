using System.Globalization;
using System.Text.Json;
using Tovenrik.Runtime.Json;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// Parses input scripts: a JSON array of steps <c>{"t": seconds, "type": "down"|"move"|"up", "x": 0..1, "y": 0..1}</c>
/// in normalised screen coordinates (origin bottom left, y up). "t" is seconds of unscaled time since the scene
/// started, and never goes back from one step to the next. "x" and "y" are required for "down" and "move" and
/// optional for "up" (which otherwise releases where the pointer is). Further step types are added with <see cref="Register"/>.
/// The text is read as every JSON file of the runtime is (<see cref="JsonText"/>: comments and trailing commas allowed),
/// and each fault names the file, the line and column, the step and the field.
/// </summary>
public sealed class InputScriptParser
{
    private readonly Dictionary<string, Func<ScriptStepReader, ScriptStep>> _types = new(StringComparer.Ordinal);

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
    public IEnumerable<string> StepTypes => _types.Keys.Order(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) a step type. The function reads the step's fields through the reader and throws its errors.</summary>
    public void Register(string type, Func<ScriptStepReader, ScriptStep> parse)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(type);
        ArgumentNullException.ThrowIfNull(parse);
        _types[type] = parse;
    }

    /// <summary>Reads and parses a script file.</summary>
    /// <exception cref="InputScriptException">The file cannot be read or is not a valid script.</exception>
    public InputScript ParseFile(string path)
    {
        byte[] text;
        try
        {
            text = Tovenrik.Runtime.Storage.SafeFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InputScriptException(path, -1, null, $"cannot be read: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>Parses script text; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="InputScriptException">The text is not a valid script.</exception>
    public InputScript Parse(string json, string source) => Parse(System.Text.Encoding.UTF8.GetBytes(json), source);

    /// <summary>Parses UTF-8 script text (<see cref="JsonText"/> reads it); <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="InputScriptException">The text is not a valid script.</exception>
    public InputScript Parse(ReadOnlyMemory<byte> utf8, string source)
    {
        JsonText text;
        try
        {
            text = JsonText.Parse(utf8);
        }
        catch (JsonTextException e)
        {
            throw new InputScriptException(source, e.Position, -1, null, $"not valid JSON: {e.Message}", e);
        }

        using (text)
        {
            return Parse(text, text.Root, source);
        }
    }

    /// <summary>
    /// Parses the script <paramref name="steps"/>, a value of <paramref name="text"/> (a script that is part of another
    /// file, such as a level's solution); faults carry their place in that text.
    /// </summary>
    /// <exception cref="InputScriptException">The value is not a valid script.</exception>
    public InputScript Parse(JsonText text, JsonElement steps, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (steps.ValueKind != JsonValueKind.Array)
        {
            throw new InputScriptException(source, text.PositionOf(steps), -1, null, $"must be a JSON array of steps, not {ScriptStepReader.Describe(steps)}");
        }

        var list = new List<ScriptStep>();
        var check = new ScriptOrderCheck(source, (index, field) => index >= 0 && index < steps.GetArrayLength() ? ScriptStepReader.PlaceOf(text, steps[index], field) : text.PositionOf(steps));
        var i = 0;
        var lastTime = 0.0;
        foreach (var e in steps.EnumerateArray())
        {
            var step = ParseStep(source, i, text, e);
            if (i > 0 && step.Time < lastTime)
            {
                throw new InputScriptException(
                    source,
                    ScriptStepReader.PlaceOf(text, e, "t"),
                    i,
                    "t",
                    $"{step.Time.ToString(CultureInfo.InvariantCulture)} is earlier than the step before ({lastTime.ToString(CultureInfo.InvariantCulture)}); steps go in time order");
            }

            step.CheckOrder(check);
            lastTime = step.Time;
            list.Add(step);
            i++;
        }

        return new InputScript(source, list);
    }

    private ScriptStep ParseStep(string source, int index, JsonText text, JsonElement e)
    {
        InputScriptException Fault(string? field, string detail) => new(source, ScriptStepReader.PlaceOf(text, e, field), index, field, detail);

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fault(null, $"must be an object, not {ScriptStepReader.Describe(e)}");
        }

        if (!e.TryGetProperty("t", out var tv))
        {
            throw Fault("t", "missing");
        }

        if (tv.ValueKind != JsonValueKind.Number || !tv.TryGetDouble(out var t))
        {
            throw Fault("t", $"must be a number of seconds, not {ScriptStepReader.Describe(tv)}");
        }

        if (t < 0)
        {
            throw Fault("t", $"{t.ToString(CultureInfo.InvariantCulture)} is negative");
        }

        if (!double.IsFinite(t))
        {
            throw Fault("t", $"{tv.GetRawText()} is not a finite number of seconds");
        }

        if (!e.TryGetProperty("type", out var typeValue))
        {
            throw Fault("type", "missing");
        }

        if (typeValue.ValueKind != JsonValueKind.String)
        {
            throw Fault("type", $"must be a text, not {ScriptStepReader.Describe(typeValue)}");
        }

        var type = typeValue.GetString()!;
        if (!_types.TryGetValue(type, out var parse))
        {
            throw Fault("type", $"unknown step type \"{type}\" (known: {string.Join(", ", StepTypes)})");
        }

        var reader = new ScriptStepReader(source, index, text, e, t, type);
        var step = parse(reader);
        reader.CheckNoUnknownFields();
        return step;
    }
}
