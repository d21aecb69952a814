using System.Diagnostics;
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.UI;

/// <summary>Glyph widths of a font, for laying out text without drawing it.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/>, at a font size of 1 (a line one unit high).</summary>
    float Advance(int codepoint);
}

/// <summary>
/// A font by family name, found on the system when drawn (fontconfig's <c>fc-match</c>, then the usual font folders),
/// with the drawing library's built-in font as fallback. Sizes are line heights in canvas units.
/// </summary>
public sealed class UIFont
{
    private IGlyphMetrics metrics = ApproximateMetrics.Instance;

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
        get => metrics;
        set
        {
            metrics = value ?? ApproximateMetrics.Instance;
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
            w += metrics.Advance(ch);
        }

        return w * size;
    }

    public override string ToString() => Bold ? Family + " Bold" : Family;
}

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

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>
/// A text element: a string laid out in its rectangle with a font, size (line height in canvas units), colour,
/// alignment, word wrapping and an optional best fit that shrinks the size until the text fits. Each visible
/// character becomes a quad the size of its pen box (advance x line height) whose vertices carry the character
/// code; the drawer puts the font's glyph picture into it.
/// </summary>
public sealed class TextElement : Graphic
{
    private string text = "";
    private UIFont font = UIFont.Default;
    private float fontSize = 40f;
    private TextAlign alignment = TextAlign.MiddleCenter;
    private bool wrap = true;
    private bool bestFit;
    private float minSize = 10f;
    private float maxSize = 80f;
    private float lineSpacing = 1f;
    private int fontVersion = -1;
    private int[] lineStarts = new int[8];
    private int[] lineLengths = new int[8];
    private float[] lineWidths = new float[8];

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                SetVerticesDirty();
            }
        }
    }

    public UIFont Font
    {
        get => font;
        set
        {
            font = value ?? UIFont.Default;
            SetVerticesDirty();
        }
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            fontSize = Math.Max(1f, value);
            SetVerticesDirty();
        }
    }

    public TextAlign Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Break lines at spaces (or inside words longer than the width) to stay inside the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Choose the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text fits.</summary>
    public bool BestFit
    {
        get => bestFit;
        set
        {
            bestFit = value;
            SetVerticesDirty();
        }
    }

    public float MinFontSize
    {
        get => minSize;
        set
        {
            minSize = Math.Max(1f, value);
            SetVerticesDirty();
        }
    }

    public float MaxFontSize
    {
        get => maxSize;
        set
        {
            maxSize = Math.Max(1f, value);
            SetVerticesDirty();
        }
    }

    /// <summary>Distance between baselines as a multiple of the size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            lineSpacing = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The size used at the last layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public float UsedFontSize { get; private set; }

    /// <summary>Lines at the last layout.</summary>
    public int LineCount { get; private set; }

    /// <summary>The characters of line <paramref name="index"/> at the last layout.</summary>
    public ReadOnlySpan<char> GetLine(int index) => (uint)index < (uint)LineCount ? text.AsSpan(lineStarts[index], lineLengths[index]) : ReadOnlySpan<char>.Empty;

    public override UIFont? GlyphFont => font;

    protected override bool NeedsRebuild() => fontVersion != font.Version;

    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        fontVersion = font.Version;
        var size = fontSize;
        if (bestFit)
        {
            size = FitSize(rect);
        }

        UsedFontSize = size;
        BreakLines(rect.width, size);
        var col = VertexColorOf();
        var lineHeight = size * lineSpacing;
        var blockHeight = LineCount == 0 ? 0f : (lineHeight * (LineCount - 1)) + size;
        var v = (int)alignment / 3;
        var h = (int)alignment % 3;
        var top = v switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + (blockHeight * 0.5f),
            _ => rect.yMin + blockHeight,
        };
        var metrics = font.Metrics;
        for (var li = 0; li < LineCount; li++)
        {
            var width = lineWidths[li];
            var pen = h switch
            {
                0 => rect.xMin,
                1 => rect.center.X - (width * 0.5f),
                _ => rect.xMax - width,
            };
            var lineTop = top - (li * lineHeight);
            var start = lineStarts[li];
            var end = start + lineLengths[li];
            for (var i = start; i < end; i++)
            {
                var ch = text[i];
                var adv = metrics.Advance(ch) * size;
                if (!char.IsWhiteSpace(ch))
                {
                    var bl = new Vector2(pen, lineTop - size);
                    var tl = new Vector2(pen, lineTop);
                    var tr = new Vector2(pen + adv, lineTop);
                    var br = new Vector2(pen + adv, lineTop - size);
                    mesh.AddQuad(
                        new MeshVertex(new Vector3(bl, 0f), col, new Vector2(0f, 1f), ch),
                        new MeshVertex(new Vector3(tl, 0f), col, new Vector2(0f, 0f), ch),
                        new MeshVertex(new Vector3(tr, 0f), col, new Vector2(1f, 0f), ch),
                        new MeshVertex(new Vector3(br, 0f), col, new Vector2(1f, 1f), ch));
                }

                pen += adv;
            }
        }
    }

    private float FitSize(Rect rect)
    {
        var lo = MathF.Min(minSize, maxSize);
        var hi = MathF.Max(minSize, maxSize);
        if (Fits(rect, hi))
        {
            return hi;
        }

        // Whole sizes, largest that fits; the smallest when none does.
        var best = lo;
        var a = (int)MathF.Ceiling(lo);
        var b = (int)MathF.Floor(hi);
        while (a <= b)
        {
            var mid = (a + b) / 2;
            if (Fits(rect, mid))
            {
                best = mid;
                a = mid + 1;
            }
            else
            {
                b = mid - 1;
            }
        }

        return best;
    }

    private bool Fits(Rect rect, float size)
    {
        BreakLines(rect.width, size);
        var height = LineCount == 0 ? 0f : (size * lineSpacing * (LineCount - 1)) + size;
        if (height > rect.height + 1e-3f)
        {
            return false;
        }

        for (var i = 0; i < LineCount; i++)
        {
            if (lineWidths[i] > rect.width + 1e-3f)
            {
                return false;
            }
        }

        return true;
    }

    private void BreakLines(float maxWidth, float size)
    {
        LineCount = 0;
        var metrics = font.Metrics;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                AddLine(lineStart, i - lineStart, width, size);
                i++;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var adv = metrics.Advance(ch) * size;
            if (wrap && maxWidth > 0f && width + adv > maxWidth + 1e-3f && i > lineStart && !char.IsWhiteSpace(ch))
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space: the space itself is dropped.
                    AddLine(lineStart, lastSpace - lineStart, widthAtSpace, size);
                    lineStart = lastSpace + 1;
                    width = Measure(lineStart, i, size);
                }
                else
                {
                    AddLine(lineStart, i - lineStart, width, size);
                    lineStart = i;
                    width = 0f;
                }

                lastSpace = -1;
                continue;
            }

            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += adv;
            i++;
        }

        if (text.Length > 0)
        {
            AddLine(lineStart, text.Length - lineStart, width, size);
        }
    }

    private float Measure(int from, int to, float size)
    {
        var w = 0f;
        var metrics = font.Metrics;
        for (var i = from; i < to; i++)
        {
            w += metrics.Advance(text[i]) * size;
        }

        return w;
    }

    private void AddLine(int start, int length, float width, float size)
    {
        // Trailing spaces do not count for alignment.
        while (length > 0 && text[start + length - 1] == ' ')
        {
            width -= font.Metrics.Advance(' ') * size;
            length--;
        }

        if (LineCount == lineStarts.Length)
        {
            Array.Resize(ref lineStarts, LineCount * 2);
            Array.Resize(ref lineLengths, LineCount * 2);
            Array.Resize(ref lineWidths, LineCount * 2);
        }

        lineStarts[LineCount] = start;
        lineLengths[LineCount] = length;
        lineWidths[LineCount] = MathF.Max(0f, width);
        LineCount++;
    }

}

/// <summary>Finds font files on this system.</summary>
public static class SystemFonts
{
    private static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/truetype",
        "/usr/local/share/fonts", "/System/Library/Fonts", "C:\\Windows\\Fonts",
    };

    /// <summary>
    /// The file of <paramref name="family"/> (bold if asked): a file named after it (such as DejaVuSans-Bold.ttf) right
    /// in one of the usual font folders; else fontconfig's answer (<c>fc-match</c>, a child process) when it names a file
    /// whose name holds the family; else a search through the usual font folders; null when none finds one.
    /// </summary>
    public static string? Find(string family, bool bold)
    {
        var squashed = family.Replace(" ", "", StringComparison.Ordinal);
        var wanted = squashed + (bold ? "-Bold" : "") + ".ttf";

        // A file of exactly that name right in one of the usual folders needs no child process to be found.
        foreach (var dir in Folders)
        {
            var direct = Path.Combine(dir, wanted);
            if (File.Exists(direct))
            {
                return direct;
            }
        }

        var fromFc = FontConfig(family + (bold ? ":bold" : ""));
        if (fromFc is not null && File.Exists(fromFc) && Path.GetFileName(fromFc).Replace(" ", "", StringComparison.Ordinal).Contains(squashed, StringComparison.OrdinalIgnoreCase))
        {
            return fromFc;
        }

        foreach (var dir in Folders)
        {
            try
            {
                if (!Directory.Exists(dir))
                {
                    continue;
                }

                foreach (var f in Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories))
                {
                    if (string.Equals(Path.GetFileName(f), wanted, StringComparison.OrdinalIgnoreCase))
                    {
                        return f;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font folder {dir} could not be searched: {e.Message}");
            }
        }

        return null;
    }

    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }

            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
