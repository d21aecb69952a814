using Tovenrik.Runtime.Json;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// A fault in an input script, naming the file, the place (line and column, when known), the step (its index in the
/// array, from 0) and the field: <c>drag.json(3,31): step [2], field "x": 1.5 is outside 0..1</c>.
/// </summary>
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
        : this(source, null, index, field, detail, inner)
    {
    }

    public InputScriptException(string source, TextPosition? position, int index, string? field, string detail, Exception? inner = null)
        : base(Format(source, position, index, field, detail), inner)
    {
        Source = source;
        Position = position;
        Index = index;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file (or other source) the script came from.</summary>
    public new string Source { get; }

    /// <summary>Where the fault is in the text (the offending value, or the step or script it is missing from), when known.</summary>
    public TextPosition? Position { get; }

    /// <summary>Index of the step in the array, or −1 for a fault of the whole file.</summary>
    public int Index { get; }

    /// <summary>The field at fault, or null.</summary>
    public string? Field { get; }

    /// <summary>The fault without the file, step and field.</summary>
    public string Detail { get; }

    private static string Format(string source, TextPosition? position, int index, string? field, string detail)
    {
        var file = position is { } at ? source + at : source;
        var where = index < 0 ? file : field is null ? $"{file}: step [{index}]" : $"{file}: step [{index}], field \"{field}\"";
        return $"{where}: {detail}";
    }
}
