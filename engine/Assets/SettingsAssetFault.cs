using System.Text.Json;
using System.Text;

namespace Tovenrik.Runtime.Assets;

/// <summary>
/// A settings asset's text that does not read into its class. <see cref="Message"/> names the JSON path of the
/// member and the fault ("$.iosSettings.userPercentForTest: expected ..."); <see cref="Line"/> and <see cref="Column"/>
/// (from 1, the column in characters) say where the offending token starts.
/// </summary>
internal sealed class SettingsAssetFault : Exception
{
    private readonly string _what;
    private readonly long _offset;
    private readonly long _readerLine = -1;
    private string _path = string.Empty;

    public SettingsAssetFault(long offset, string what)
    {
        this._offset = offset;
        this._what = what;
    }

    private SettingsAssetFault(long readerLine, long bytePositionInLine, string what)
    {
        this._readerLine = readerLine;
        _offset = bytePositionInLine;
        this._what = what;
    }

    /// <summary>Line of the fault, from 1.</summary>
    public int Line { get; private set; } = 1;

    /// <summary>Column of the fault in characters, from 1.</summary>
    public int Column { get; private set; } = 1;

    public override string Message => "$" + _path + ": " + _what;

    /// <summary>A fault of the JSON syntax, as the low-level reader reported it (its own position text cut off).</summary>
    public static SettingsAssetFault FromReader(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
        {
            message = message[..cut].TrimEnd();
        }

        return new SettingsAssetFault(e.LineNumber ?? 0, e.BytePositionInLine ?? 0, message);
    }

    /// <summary>Puts <paramref name="segment"/> (".name" or "[3]") in front of the path, as the fault travels outwards.</summary>
    public void Prepend(string segment) => _path = segment + _path;

    /// <summary>Turns the fault's byte position in <paramref name="text"/> into a line and a column.</summary>
    public void Locate(ReadOnlySpan<byte> text)
    {
        var at = _offset;
        if (_readerLine >= 0)
        {
            var line = 0L;
            var start = 0;
            for (var i = 0; i < text.Length && line < _readerLine; i++)
            {
                if (text[i] == (byte)'\n')
                {
                    line++;
                    start = i + 1;
                }
            }

            // The reader reports where it noticed the fault, which for a broken literal or number ("tru", "01") is
            // inside or just after it: step back to the start of that token (a fault at the end of the text stays there).
            at = Math.Min(start + _offset, text.Length);
            while (at > 0 && at < text.Length && (char.IsAsciiLetterOrDigit((char)text[(int)at - 1]) || text[(int)at - 1] is (byte)'-' or (byte)'+' or (byte)'.'))
            {
                at--;
            }
        }

        var end = (int)Math.Clamp(at, 0, text.Length);
        var lineNumber = 1;
        var lineStart = 0;
        for (var i = 0; i < end; i++)
        {
            if (text[i] == (byte)'\n')
            {
                lineNumber++;
                lineStart = i + 1;
            }
        }

        Line = lineNumber;
        Column = Encoding.UTF8.GetCharCount(text[lineStart..end]) + 1;
    }
}
