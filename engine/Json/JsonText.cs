using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Tovenrik.Runtime.Json;

/// <summary>
/// A JSON text read by System.Text.Json's document model, that can say where each value stands (line and column), so a
/// fault found after parsing (a number out of range, a missing field, an unknown key) is reported at its place. This is
/// the one way the runtime and the game read their own JSON files: settings assets, level files, input scripts.
/// The rules: UTF-8 (a byte-order mark allowed, any invalid byte refused at its place), comments skipped, trailing
/// commas allowed, one value per text, nested at most 64 deep.
/// </summary>
public sealed class JsonText : IDisposable
{
    /// <summary>How deep values may nest.</summary>
    public const int MaxDepth = 64;

    private readonly JsonDocument _document;
    private readonly TextLines _lines;

    private JsonText(ReadOnlyMemory<byte> utf8, JsonDocument document)
    {
        Utf8 = utf8;
        _document = document;
        _lines = new TextLines(utf8);
    }

    /// <summary>The reading rules as reader options: comments skipped, trailing commas allowed, <see cref="MaxDepth"/>.</summary>
    public static JsonReaderOptions ReaderOptions => new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>The reading rules as document options.</summary>
    public static JsonDocumentOptions DocumentOptions => new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>The text, without its byte-order mark; positions count from its start.</summary>
    public ReadOnlyMemory<byte> Utf8 { get; }

    /// <summary>The text's one value.</summary>
    public JsonElement Root => _document.RootElement;

    /// <summary>Reads <paramref name="utf8"/>; the memory must not change while the result is in use.</summary>
    /// <exception cref="JsonTextException">The text is not UTF-8, holds no value, or is not JSON; says where.</exception>
    public static JsonText Parse(ReadOnlyMemory<byte> utf8)
    {
        utf8 = WithoutByteOrderMark(utf8);
        Check(utf8);
        try
        {
            return new JsonText(utf8, JsonDocument.Parse(utf8, DocumentOptions));
        }
        catch (JsonException e)
        {
            throw Explain(utf8, e);
        }
    }

    /// <summary>Reads a text given as a string.</summary>
    public static JsonText Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <summary><paramref name="utf8"/> without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> utf8) =>
        utf8.Span.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;

    /// <summary>
    /// Refuses a text that is not UTF-8 or holds no JSON token at all (empty, or only white space and comments), at
    /// the place of the fault. Every reader of a JSON text calls it before reading, so a broken character is one
    /// positioned message and never an exception out of the middle of a read.
    /// </summary>
    /// <exception cref="JsonTextException">The fault and its place.</exception>
    public static void Check(ReadOnlyMemory<byte> utf8)
    {
        var span = utf8.Span;
        if (FindInvalidUtf8(span) is { } bad)
        {
            var length = 1;
            while (length < 4 && bad + length < span.Length && (span[bad + length] & 0xC0) == 0x80)
            {
                length++;
            }

            var bytes = string.Join(' ', span.Slice(bad, length).ToArray().Select(static b => "0x" + b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
            throw new JsonTextException(new TextLines(utf8).At(bad), $"the text is not UTF-8: {bytes} here is no character (save the file as UTF-8)");
        }

        var reader = new Utf8JsonReader(span, ReaderOptions);
        try
        {
            if (!reader.Read())
            {
                throw new JsonTextException(new TextLines(utf8).At(span.Length), "the text holds no JSON value");
            }
        }
        catch (JsonException)
        {
            // A syntax fault at the very start: the parser reports it with its own words.
        }
    }

    /// <summary>Offset of the first byte of <paramref name="text"/> that is not part of a UTF-8 character, or null.</summary>
    public static int? FindInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text))
        {
            return null;
        }

        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf8(text[i..], out _, out var used) != OperationStatus.Done)
            {
                return i;
            }

            i += used;
        }

        return null;
    }

    /// <summary>
    /// A syntax fault of the low-level reader (or of the serializer, which wraps it) as a positioned fault: its own
    /// words without the reader's position text, at the start of the offending token.
    /// </summary>
    public static JsonTextException Explain(ReadOnlyMemory<byte> utf8, JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var reader = e.InnerException as JsonException ?? e;
        var message = reader.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
        {
            message = message[..cut].TrimEnd();
        }

        var path = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (path > 0)
        {
            message = message[..path].TrimEnd();
        }

        return new JsonTextException(new TextLines(utf8).At(FaultOffset(utf8.Span, reader.LineNumber ?? 0, reader.BytePositionInLine ?? 0)), message, e);
    }

    /// <summary>
    /// The reader's place of a fault (line from 0, byte in the line from 0) as an offset in the text. The reader
    /// reports where it noticed the fault, which for a broken literal or number ("tru", "01") is inside or just after
    /// it: the offset steps back to the start of that token (a fault at the end of the text stays there).
    /// </summary>
    internal static long FaultOffset(ReadOnlySpan<byte> text, long line, long bytePositionInLine)
    {
        var lineStart = 0;
        for (var l = 0L; l < line; l++)
        {
            var next = text[lineStart..].IndexOf((byte)'\n');
            if (next < 0)
            {
                break;
            }

            lineStart += next + 1;
        }

        var at = (int)Math.Min(lineStart + bytePositionInLine, text.Length);
        while (at > 0 && at < text.Length && (char.IsAsciiLetterOrDigit((char)text[at - 1]) || text[at - 1] is (byte)'-' or (byte)'+' or (byte)'.'))
        {
            at--;
        }

        return at;
    }

    /// <summary>How a value reads in a message: "an object", "an array", "the text \"x\"", "the number 1e400", "true", "null".</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>Where <paramref name="value"/> (a value of this text) begins.</summary>
    public TextPosition PositionOf(JsonElement value) => _lines.At(OffsetOf(value));

    /// <summary>Where the name of <paramref name="member"/> (a member of an object of this text) begins, at its opening quote.</summary>
    public TextPosition PositionOfName(JsonProperty member) => _lines.At(OffsetOfName(member));

    /// <summary>The line and column of byte <paramref name="offset"/> of <see cref="Utf8"/>.</summary>
    public TextPosition PositionAt(long offset) => _lines.At(offset);

    /// <summary>Byte offset in <see cref="Utf8"/> at which <paramref name="value"/> begins.</summary>
    public int OffsetOf(JsonElement value) =>
        Utf8.Span.Overlaps(JsonMarshal.GetRawUtf8Value(value), out var offset) ? offset : throw new ArgumentException("the value is not part of this text", nameof(value));

    /// <summary>Byte offset in <see cref="Utf8"/> of the opening quote of <paramref name="member"/>'s name.</summary>
    public int OffsetOfName(JsonProperty member) =>
        Utf8.Span.Overlaps(JsonMarshal.GetRawUtf8PropertyName(member), out var offset) ? offset - 1 : throw new ArgumentException("the member is not part of this text", nameof(member));

    /// <summary>The text of <paramref name="value"/> exactly as it stands in the file.</summary>
    public string RawText(JsonElement value) => Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(value));

    public void Dispose() => _document.Dispose();
}
