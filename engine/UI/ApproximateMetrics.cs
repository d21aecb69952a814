namespace Tovenrik.Runtime.UI;

/// <summary>Widths close to DejaVu Sans, used before a real font is loaded (and in runs without a window).</summary>
public sealed class ApproximateMetrics : IGlyphMetrics
{
    public static readonly ApproximateMetrics Instance = new();

    public float Advance(int codepoint) => codepoint switch
    {
        ' ' => 0.27f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' or 'I' => 0.24f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.34f,
        'm' => 0.84f,
        'w' => 0.70f,
        'M' or 'W' => 0.80f,
        '%' => 0.82f,
        >= '0' and <= '9' => 0.546f,
        >= 'A' and <= 'Z' => 0.63f,
        >= 'a' and <= 'z' => 0.53f,
        _ => 0.55f,
    };
}
