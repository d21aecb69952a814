namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A level file that cannot be used; the message reads <c>file(line,col): $.json.path: fault</c>.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException()
    {
    }

    public LevelFileException(string message)
        : base(message)
    {
    }

    public LevelFileException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LevelFileException(string file, int line, int column, string? jsonPath, string fault)
        : base($"{file}({line},{column}): {(jsonPath is null ? string.Empty : jsonPath + ": ")}{fault}")
    {
        File = file;
        Line = line;
        Column = column;
        JsonPath = jsonPath;
        Fault = fault;
    }

    public string File { get; } = string.Empty;

    public int Line { get; }

    public int Column { get; }

    /// <summary>Where in the JSON the fault is (such as <c>$.objects[2].kind</c>), or null for a fault of the whole text.</summary>
    public string? JsonPath { get; }

    public string Fault { get; } = string.Empty;
}
