namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>The text is not valid JSON.</summary>
public sealed class JsonSyntaxError : Exception
{
    public JsonSyntaxError()
    {
    }

    public JsonSyntaxError(string message)
        : base(message)
    {
    }

    public JsonSyntaxError(string message, Exception inner)
        : base(message, inner)
    {
    }

    public JsonSyntaxError(int line, int column, string message)
        : base(message)
    {
        Line = line;
        Column = column;
    }

    /// <summary>Line of the fault, from 1.</summary>
    public int Line { get; }

    /// <summary>Column of the fault, from 1.</summary>
    public int Column { get; }
}
