namespace Tovenrik.Runtime.Json;

/// <summary>A place in a text: line and column, both counted from 1; the column counts characters, not bytes.</summary>
public readonly record struct TextPosition(int Line, int Column)
{
    /// <summary>The start of a text.</summary>
    public static TextPosition Start => new(1, 1);

    /// <summary>"(line,column)", the form that follows a file name in a message.</summary>
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({Line},{Column})");
}
