using System.Globalization;

namespace Tovenrik.Utilities.Save;

// Numbers, words, characters and strings.
internal sealed partial class SaveTextWriter
{
    public void WriteInt32(int v)
    {
        Span<char> buf = stackalloc char[16];
        v.TryFormat(buf, out var n, default, NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    public void WriteInt64(long v)
    {
        Span<char> buf = stackalloc char[24];
        v.TryFormat(buf, out var n, default, NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    public void WriteUInt64(ulong v)
    {
        Span<char> buf = stackalloc char[24];
        v.TryFormat(buf, out var n, default, NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    /// <summary>A decimal with all its digits and its scale (1.50 stays 1.50), never in scientific notation.</summary>
    public void WriteDecimal(decimal v)
    {
        Span<char> buf = stackalloc char[40];
        v.TryFormat(buf, out var n, default, NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    /// <summary>
    /// A 32-bit float in the general format with at most 7 significant digits ("." always). NaN and the
    /// infinities are written as the quoted words "NaN", "Infinity" and "-Infinity", which the reader restores.
    /// </summary>
    public void WriteSingle(float v)
    {
        if (!float.IsFinite(v))
        {
            WriteNonFinite(v);
            return;
        }

        Span<char> buf = stackalloc char[32];
        v.TryFormat(buf, out var n, "G7", NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    /// <summary>
    /// A 64-bit double in the general format with at most 15 significant digits; non-finite values as for floats.
    /// Magnitudes from <see cref="RoundTripAbove"/> up to the largest double would round past it in 15 digits (and
    /// read back as infinity), so they are written in the shortest form that reads back exactly.
    /// </summary>
    public void WriteDouble(double v)
    {
        if (!double.IsFinite(v))
        {
            WriteNonFinite(v);
            return;
        }

        Span<char> buf = stackalloc char[32];
        v.TryFormat(buf, out var n, System.Math.Abs(v) >= RoundTripAbove ? "R" : "G15", NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    /// <summary>The bare word of a non-finite number: NaN, Infinity or -Infinity.</summary>
    public static string NonFiniteWord(double v) => double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";

    private void WriteNonFinite(double v) => Builder.Append('"').Append(NonFiniteWord(v)).Append('"');

    public void WriteBool(bool v) => Builder.Append(v ? "true" : "false");

    /// <summary>A character, written as a one-character string value.</summary>
    public void WriteChar(char c)
    {
        Span<char> one = [c];
        WriteString(one);
    }

    public void WriteString(string s) => WriteString(s.AsSpan());

    /// <summary>
    /// A string value: double quote, the text with every double quote and backslash escaped by a backslash and
    /// every control character below U+0020 written with the JSON escapes, double quote. Nothing else is escaped.
    /// </summary>
    public void WriteString(ReadOnlySpan<char> s)
    {
        var sb = Builder;
        sb.Append('"');
        while (true)
        {
            var i = s.IndexOfAny(NeedsEscape);
            if (i < 0)
            {
                sb.Append(s);
                break;
            }

            sb.Append(s[..i]);
            var c = s[i];
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    sb.Append("\\u00").Append(HexDigit(c >> 4)).Append(HexDigit(c & 0xF));
                    break;
            }

            s = s[(i + 1)..];
        }

        sb.Append('"');
    }

    private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'A' + v - 10);
}
