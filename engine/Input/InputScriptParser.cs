using System.Globalization;
using System.Text.Json;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// Parses input scripts: a JSON array of steps <c>{"t": seconds, "type": "down"|"move"|"up", "x": 0..1, "y": 0..1}</c>
/// in normalised screen coordinates (origin bottom left, y up). "t" is seconds of unscaled time since the scene
/// started, and never goes back from one step to the next. "x" and "y" are required for "down" and "move" and
/// optional for "up" (which otherwise releases where the pointer is). Further step types are added with <see cref="Register"/>.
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
        string text;
        try
        {
            text = Tovenrik.Runtime.Storage.SafeFile.ReadAllText(path);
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
        if (!_types.TryGetValue(type, out var parse))
        {
            throw new InputScriptException(source, index, "type", $"unknown step type \"{type}\" (known: {string.Join(", ", StepTypes)})");
        }

        var reader = new ScriptStepReader(source, index, e, t, type);
        var step = parse(reader);
        reader.CheckNoUnknownFields();
        return step;
    }
}
