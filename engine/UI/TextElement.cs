using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// A text element: a string laid out in its rectangle with a font, size (line height in canvas units), colour,
/// alignment, word wrapping and an optional best fit that shrinks the size until the text fits. Each visible
/// character becomes a quad the size of its pen box (advance x line height) whose vertices carry the character
/// code; the drawer puts the font's glyph picture into it.
/// </summary>
public sealed class TextElement : Graphic
{
    // The text is _text, or, while _text is null, the first _length characters of _chars (set from a span).
    private string? _text = "";
    private char[] _chars = [];
    private int _length;
    private UIFont _font = UIFont.Default;
    private float _fontSize = 40f;
    private TextAlign _alignment = TextAlign.MiddleCenter;
    private bool _wrap = true;
    private bool _bestFit;
    private float _minSize = 10f;
    private float _maxSize = 80f;
    private float _lineSpacing = 1f;
    private int _fontVersion = -1;
    private int[] _lineStarts = new int[8];
    private int[] _lineLengths = new int[8];
    private float[] _lineWidths = new float[8];

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (!Content.SequenceEqual(value))
            {
                _text = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>
    /// Sets the text from characters, without making a string (a number shown each frame allocates nothing; the
    /// string is made only when <see cref="Text"/> is read). Nothing changes when the characters are the text already.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Content))
        {
            return;
        }

        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, 16)];
        }

        value.CopyTo(_chars);
        _length = value.Length;
        _text = null;
        SetVerticesDirty();
    }

    private ReadOnlySpan<char> Content => _text is { } t ? t.AsSpan() : _chars.AsSpan(0, _length);

    public UIFont Font
    {
        get => _font;
        set
        {
            _font = value ?? UIFont.Default;
            SetVerticesDirty();
        }
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = Math.Max(1f, value);
            SetVerticesDirty();
        }
    }

    public TextAlign Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Break lines at spaces (or inside words longer than the width) to stay inside the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            _wrap = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Choose the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text fits.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set
        {
            _bestFit = value;
            SetVerticesDirty();
        }
    }

    public float MinFontSize
    {
        get => _minSize;
        set
        {
            _minSize = Math.Max(1f, value);
            SetVerticesDirty();
        }
    }

    public float MaxFontSize
    {
        get => _maxSize;
        set
        {
            _maxSize = Math.Max(1f, value);
            SetVerticesDirty();
        }
    }

    /// <summary>Distance between baselines as a multiple of the size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The size used at the last layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public float UsedFontSize { get; private set; }

    /// <summary>Lines at the last layout.</summary>
    public int LineCount { get; private set; }

    /// <summary>The characters of line <paramref name="index"/> at the last layout.</summary>
    public ReadOnlySpan<char> GetLine(int index) => (uint)index < (uint)LineCount ? Content.Slice(_lineStarts[index], _lineLengths[index]) : ReadOnlySpan<char>.Empty;

    public override UIFont? GlyphFont => _font;

    protected override bool NeedsRebuild() => _fontVersion != _font.Version;

    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        _fontVersion = _font.Version;
        var size = _fontSize;
        if (_bestFit)
        {
            size = FitSize(rect);
        }

        UsedFontSize = size;
        BreakLines(rect.Width, size);
        var col = VertexColorOf();
        var lineHeight = size * _lineSpacing;
        var blockHeight = LineCount == 0 ? 0f : (lineHeight * (LineCount - 1)) + size;
        var v = (int)_alignment / 3;
        var h = (int)_alignment % 3;
        var top = v switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (blockHeight * 0.5f),
            _ => rect.YMin + blockHeight,
        };
        var metrics = _font.Metrics;
        var text = Content;
        for (var li = 0; li < LineCount; li++)
        {
            var width = _lineWidths[li];
            var pen = h switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - (width * 0.5f),
                _ => rect.XMax - width,
            };
            var lineTop = top - (li * lineHeight);
            var start = _lineStarts[li];
            var end = start + _lineLengths[li];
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
        var lo = MathF.Min(_minSize, _maxSize);
        var hi = MathF.Max(_minSize, _maxSize);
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
        BreakLines(rect.Width, size);
        var height = LineCount == 0 ? 0f : (size * _lineSpacing * (LineCount - 1)) + size;
        if (height > rect.Height + 1e-3f)
        {
            return false;
        }

        for (var i = 0; i < LineCount; i++)
        {
            if (_lineWidths[i] > rect.Width + 1e-3f)
            {
                return false;
            }
        }

        return true;
    }

    private void BreakLines(float maxWidth, float size)
    {
        LineCount = 0;
        var metrics = _font.Metrics;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var text = Content;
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
            if (_wrap && maxWidth > 0f && width + adv > maxWidth + 1e-3f && i > lineStart && !char.IsWhiteSpace(ch))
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
        var metrics = _font.Metrics;
        var text = Content;
        for (var i = from; i < to; i++)
        {
            w += metrics.Advance(text[i]) * size;
        }

        return w;
    }

    private void AddLine(int start, int length, float width, float size)
    {
        // Trailing spaces do not count for alignment.
        var text = Content;
        while (length > 0 && text[start + length - 1] == ' ')
        {
            width -= _font.Metrics.Advance(' ') * size;
            length--;
        }

        if (LineCount == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, LineCount * 2);
            Array.Resize(ref _lineLengths, LineCount * 2);
            Array.Resize(ref _lineWidths, LineCount * 2);
        }

        _lineStarts[LineCount] = start;
        _lineLengths[LineCount] = length;
        _lineWidths[LineCount] = MathF.Max(0f, width);
        LineCount++;
    }

}
