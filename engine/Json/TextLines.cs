using System.Text;

namespace Tovenrik.Runtime.Json;

/// <summary>Turns byte offsets of a UTF-8 text into lines and columns (columns count characters).</summary>
internal sealed class TextLines
{
    private readonly ReadOnlyMemory<byte> _text;
    private readonly List<int> _starts = [0];

    public TextLines(ReadOnlyMemory<byte> text)
    {
        _text = text;
        var span = text.Span;
        var from = 0;
        while (from < span.Length)
        {
            var next = span[from..].IndexOf((byte)'\n');
            if (next < 0)
            {
                break;
            }

            from += next + 1;
            _starts.Add(from);
        }
    }

    public TextPosition At(long offset)
    {
        var at = (int)Math.Clamp(offset, 0, _text.Length);
        var index = _starts.BinarySearch(at);
        if (index < 0)
        {
            index = ~index - 1;
        }

        var lineStart = _starts[index];
        var before = _text.Span[lineStart..at];

        // The text before a fault may hold the fault itself (a broken character): count only what decodes.
        var valid = JsonText.FindInvalidUtf8(before) ?? before.Length;
        return new TextPosition(index + 1, Encoding.UTF8.GetCharCount(before[..valid]) + 1);
    }
}
