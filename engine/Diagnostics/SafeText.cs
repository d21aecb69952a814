using System.Globalization;
using System.Text;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// Text from outside the program (a file, a service, the network, the command line) made safe to log or print:
/// control characters are written as escapes, so a line break cannot forge a log line and an escape sequence cannot
/// drive the terminal (its title, its colours, the cursor). The log does this to every line it writes; code that
/// prints outside text itself, or shows it on one line, uses these too.
/// </summary>
/// <remarks>
/// Escaped: the C0 controls (U+0000 to U+001F), DEL and the C1 controls (U+007F to U+009F), the line and paragraph
/// separators (U+2028, U+2029), and the bidirectional embeddings, overrides and isolates (U+202A to U+202E,
/// U+2066 to U+2069), which reorder what a terminal shows. Line break, carriage return and tab become "\n", "\r" and
/// "\t"; the others "\u" and four hex digits. A lone surrogate becomes "\u" and its digits as well.
/// </remarks>
public static class SafeText
{
    /// <summary>How a quoted start of a long text ends.</summary>
    public const string Ellipsis = "…";

    /// <summary>Whether <paramref name="c"/> is written as an escape.</summary>
    public static bool NeedsEscape(char c) =>
        c < ' ' || c is >= '\u007F' and <= '\u009F' || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' ||
        c is >= '\u2066' and <= '\u2069';

    /// <summary><paramref name="text"/> on one line with every control character escaped.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || !HasAnythingToEscape(text))
        {
            return text ?? string.Empty;
        }

        var b = new StringBuilder(text.Length + 16);
        Append(b, text, keepLineBreaks: false);
        return b.ToString();
    }

    /// <summary>
    /// <paramref name="text"/> escaped, on one line, cut to at most <paramref name="maxChars"/> characters (ending
    /// in <paramref name="ellipsis"/>, <see cref="Ellipsis"/> by default, when cut): what the developer overlay shows
    /// of a value, or a message quotes of one.
    /// </summary>
    public static string OneLine(string? text, int maxChars, string ellipsis = Ellipsis)
    {
        ArgumentNullException.ThrowIfNull(ellipsis);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChars, ellipsis.Length + 1);
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        // Escaping makes text longer, never shorter: escape no more than is kept.
        var head = text.Length > maxChars ? text[..maxChars] : text;
        var escaped = Escape(head);
        if (escaped.Length <= maxChars && head.Length == text.Length)
        {
            return escaped;
        }

        var keep = maxChars - ellipsis.Length;
        var cut = escaped.Length > keep ? escaped[..keep] : escaped;
        if (cut.Length > 0 && char.IsHighSurrogate(cut[^1]))
        {
            cut = cut[..^1];
        }

        return cut + ellipsis;
    }

    /// <summary>
    /// The start of <paramref name="text"/> for a message that refuses it: in double quotes, escaped, cut at
    /// <paramref name="maxChars"/>, with its whole length when it was cut, such as "aaaa…" (52428800 characters).
    /// </summary>
    public static string QuoteStart(string? text, int maxChars = 40)
    {
        var shown = OneLine(text, maxChars);
        return text is not null && shown.EndsWith(Ellipsis, StringComparison.Ordinal) && text.Length > maxChars
            ? string.Create(CultureInfo.InvariantCulture, $"\"{shown}\" ({text.Length} characters)")
            : $"\"{shown}\"";
    }

    /// <summary>
    /// A log message as the log writes it: control characters escaped, except that a line break stays one and the
    /// lines after it are indented, so a message over several lines (a stack trace) reads as such but no line of it
    /// can pass for a log line of its own.
    /// </summary>
    public static string ForLog(string? message)
    {
        if (string.IsNullOrEmpty(message) || !HasAnythingToEscape(message))
        {
            return message ?? string.Empty;
        }

        var b = new StringBuilder(message.Length + 16);
        Append(b, message, keepLineBreaks: true);
        return b.ToString();
    }

    private static bool HasAnythingToEscape(string text)
    {
        foreach (var c in text)
        {
            if (NeedsEscape(c) || char.IsSurrogate(c))
            {
                return true;
            }
        }

        return false;
    }

    private static void Append(StringBuilder b, string text, bool keepLineBreaks)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                b.Append(c).Append(text[++i]);
                continue;
            }

            if (keepLineBreaks && (c == '\n' || (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')))
            {
                if (c == '\r')
                {
                    i++;
                }

                b.Append("\n  ");
                continue;
            }

            switch (c)
            {
                case '\n':
                    b.Append("\\n");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                case '\t':
                    if (keepLineBreaks)
                    {
                        b.Append('\t');
                    }
                    else
                    {
                        b.Append("\\t");
                    }

                    break;
                default:
                    if (NeedsEscape(c) || char.IsSurrogate(c))
                    {
                        b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        b.Append(c);
                    }

                    break;
            }
        }
    }
}
