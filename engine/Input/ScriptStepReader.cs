using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tovenrik.Runtime.Json;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// Reads the fields of one step while it is parsed. Every field the step has must be read: a field nobody
/// read is reported as unknown, so a misspelt field name is an error, not a silent default.
/// </summary>
public sealed class ScriptStepReader
{
    private readonly JsonText _text;
    private readonly JsonElement _element;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal) { "t", "type" };

    internal ScriptStepReader(string source, int index, JsonText text, JsonElement element, double time, string type)
    {
        Source = source;
        Index = index;
        _text = text;
        _element = element;
        Time = time;
        Type = type;
    }

    public string Source { get; }

    public int Index { get; }

    /// <summary>The step's "t", seconds (already checked: a number, 0 or more).</summary>
    public double Time { get; }

    /// <summary>The step's "type".</summary>
    public string Type { get; }

    /// <summary>The fault for <paramref name="field"/> of this step, at the field's value (at the step when it has none).</summary>
    public InputScriptException Error(string field, string detail) =>
        new(Source, PlaceOf(_text, _element, field), Index, field, detail);

    /// <summary>Whether the step has the field.</summary>
    public bool Has(string field) => _element.TryGetProperty(field, out _);

    /// <summary>A number field within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public double RequireNumber(string field, double min = double.MinValue, double max = double.MaxValue) =>
        OptionalNumber(field, min, max) ?? throw Error(field, "missing");

    /// <summary>A number field within [<paramref name="min"/>, <paramref name="max"/>], or null when absent.</summary>
    public double? OptionalNumber(string field, double min = double.MinValue, double max = double.MaxValue)
    {
        _read.Add(field);
        if (!_element.TryGetProperty(field, out var v))
        {
            return null;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d))
        {
            throw Error(field, $"must be a number, not {Describe(v)}");
        }

        if (!(d >= min && d <= max))
        {
            throw Error(field, $"{d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        }

        return d;
    }

    /// <summary>A non-empty text field.</summary>
    public string RequireString(string field)
    {
        _read.Add(field);
        if (!_element.TryGetProperty(field, out var v))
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

    /// <summary>A position from "x" and "y" as shares of the screen (0..1 each, origin bottom left, y up).</summary>
    public Vector2 RequirePosition() => new((float)RequireNumber("x", 0, 1), (float)RequireNumber("y", 0, 1));

    internal void CheckNoUnknownFields()
    {
        foreach (var p in _element.EnumerateObject())
        {
            if (!_read.Contains(p.Name))
            {
                throw new InputScriptException(Source, _text.PositionOfName(p), Index, p.Name, $"not a field of a \"{Type}\" step");
            }
        }
    }

    /// <summary>Where the value of <paramref name="field"/> of the step <paramref name="step"/> is, or the step itself.</summary>
    internal static TextPosition PlaceOf(JsonText text, JsonElement step, string? field) =>
        field is not null && step.ValueKind == JsonValueKind.Object && step.TryGetProperty(field, out var value) ? text.PositionOf(value) : text.PositionOf(step);

    internal static string Describe(JsonElement v) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? $"the boolean {v.GetRawText()}" : JsonText.Describe(v);
}
