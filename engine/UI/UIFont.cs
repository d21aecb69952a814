namespace Tovenrik.Runtime.UI;

/// <summary>
/// A font by family name, found on the system when drawn (fontconfig's <c>fc-match</c>, then the usual font folders),
/// with the drawing library's built-in font as fallback. Sizes are line heights in canvas units.
/// </summary>
public sealed class UIFont
{
    private IGlyphMetrics _metrics = ApproximateMetrics.Instance;

    public UIFont(string family, bool bold = false)
    {
        Family = family;
        Bold = bold;
    }

    /// <summary>DejaVu Sans, regular.</summary>
    public static UIFont Default { get; } = new("DejaVu Sans");

    /// <summary>DejaVu Sans, bold.</summary>
    public static UIFont DefaultBold { get; } = new("DejaVu Sans", bold: true);

    public string Family { get; }

    public bool Bold { get; }

    /// <summary>Glyph widths used for layout: close estimates until the drawer has loaded the font and set its real ones.</summary>
    public IGlyphMetrics Metrics
    {
        get => _metrics;
        set
        {
            _metrics = value ?? ApproximateMetrics.Instance;
            Version++;
        }
    }

    /// <summary>Grows when the metrics change (texts lay themselves out again).</summary>
    public int Version { get; private set; }

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/>, in the size's units.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var ch in text)
        {
            w += _metrics.Advance(ch);
        }

        return w * size;
    }

    public override string ToString() => Bold ? Family + " Bold" : Family;
}
