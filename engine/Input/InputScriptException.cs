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
