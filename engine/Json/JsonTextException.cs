namespace Tovenrik.Runtime.Json;

/// <summary>
/// A text that is not JSON as <see cref="JsonText"/> reads it: not UTF-8, empty, or broken syntax.
/// <see cref="Exception.Message"/> is the fault alone; <see cref="Position"/> says where it is, so each reader can put
/// its own file name and path in front.
/// </summary>
public sealed class JsonTextException : Exception
{
    public JsonTextException()
        : this(TextPosition.Start, "not JSON text")
    {
    }

    public JsonTextException(string message)
        : this(TextPosition.Start, message)
    {
    }

    public JsonTextException(string message, Exception inner)
        : base(message, inner)
    {
        Position = TextPosition.Start;
    }

    public JsonTextException(TextPosition position, string message, Exception? inner = null)
        : base(message, inner)
    {
        Position = position;
    }

    /// <summary>Where the fault is: the start of the offending token or character.</summary>
    public TextPosition Position { get; }

    /// <summary>Line of the fault, from 1.</summary>
    public int Line => Position.Line;

    /// <summary>Column of the fault in characters, from 1.</summary>
    public int Column => Position.Column;
}
