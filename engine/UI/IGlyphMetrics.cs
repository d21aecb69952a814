namespace Tovenrik.Runtime.UI;

/// <summary>Glyph widths of a font, for laying out text without drawing it.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/>, at a font size of 1 (a line one unit high).</summary>
    float Advance(int codepoint);
}
