using System.Buffers;
using System.Text;

namespace Tovenrik.Utilities.Save;

/// <summary>
/// Builds one save text into a string builder. Numbers are formatted with the invariant culture into a
/// stack buffer, so the text is the same on every device whatever its regional settings.
/// One writer serves one text at a time; each thread keeps one for reuse.
/// </summary>
internal sealed partial class SaveTextWriter
{
    /// <summary>Deepest nesting of objects and arrays; the reader accepts the same depth.</summary>
    public const int MaxDepth = 64;

    /// <summary>Doubles of this magnitude and more are written in the round-trip form instead of 15 digits.</summary>
    public const double RoundTripAbove = 1.7976931348623e308;

    private const int KeepCapacity = 1 << 16;

    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    [ThreadStatic]
    private static SaveTextWriter? _cached;

    private int _depth;

    public StringBuilder Builder { get; } = new(256);

    public static SaveTextWriter Rent()
    {
        var w = _cached ?? new SaveTextWriter();
        _cached = null;
        w.Builder.Clear();
        w._depth = 0;
        return w;
    }

    /// <summary>The text written so far; the writer goes back to this thread's cache.</summary>
    public string Finish()
    {
        var text = Builder.ToString();
        Return();
        return text;
    }

    public void Return()
    {
        if (Builder.Capacity <= KeepCapacity)
        {
            _cached = this;
        }
    }

    /// <summary>A string value as it stands in the text, quotes included.</summary>
    public static string EncodeString(string s)
    {
        var w = new SaveTextWriter();
        w.WriteString(s);
        return w.Builder.ToString();
    }

    public void Enter(Type type)
    {
        if (++_depth > MaxDepth)
        {
            throw new SaveDataException(
                $"Saved data nests deeper than {MaxDepth} levels at a value of {type}; saved data must form a tree (a value that holds itself cannot be written).");
        }
    }

    public void Exit() => _depth--;
}
