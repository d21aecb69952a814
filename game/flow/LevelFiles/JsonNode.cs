using System.Text.Json;
using System.Text;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// A JSON value that remembers where it stood in its file (line and column, both from 1), so that a fault found
/// after parsing can be reported as <c>file(line,col): message</c>.
/// </summary>
public sealed class JsonNode
{
    private JsonNode(JsonNodeKind kind, int line, int column, int start)
    {
        Kind = kind;
        Line = line;
        Column = column;
        Start = start;
    }

    public JsonNodeKind Kind { get; }

    /// <summary>Line of the value's first character, from 1.</summary>
    public int Line { get; }

    /// <summary>Column of the value's first character, from 1.</summary>
    public int Column { get; }

    /// <summary>Byte offset of the value's first character in the file.</summary>
    public int Start { get; }

    /// <summary>Byte offset just after the value's last character.</summary>
    public int End { get; private set; }

    /// <summary>Text of a string value.</summary>
    public string? Text { get; private set; }

    /// <summary>Number of a number value.</summary>
    public double Number { get; private set; }

    /// <summary>Value of a boolean.</summary>
    public bool Boolean { get; private set; }

    /// <summary>Members of an object, in file order (the key's node carries the key's position).</summary>
    public List<(string Key, JsonNode KeyNode, JsonNode Value)> Members { get; } = new();

    /// <summary>Items of an array.</summary>
    public List<JsonNode> Items { get; } = new();

    /// <summary>The member named <paramref name="key"/> (the last one if repeated), or null.</summary>
    public JsonNode? Get(string key)
    {
        for (var i = Members.Count - 1; i >= 0; i--)
        {
            if (Members[i].Key == key)
            {
                return Members[i].Value;
            }
        }

        return null;
    }

    /// <summary>How the value reads in a message: "a text", "the number 3", "an object" ...</summary>
    public string Describe() => Kind switch
    {
        JsonNodeKind.Object => "an object",
        JsonNodeKind.Array => "an array",
        JsonNodeKind.String => $"the text \"{Text}\"",
        JsonNodeKind.Number => $"the number {Number.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        JsonNodeKind.Boolean => Boolean ? "true" : "false",
        _ => "null",
    };

    /// <summary>Parses UTF-8 JSON (comments and trailing commas allowed).</summary>
    /// <exception cref="JsonSyntaxError">The text is not valid JSON; carries the line and column of the fault.</exception>
    public static JsonNode Parse(byte[] utf8)
    {
        var lines = new LineMap(utf8);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read())
            {
                throw new JsonSyntaxError(1, 1, "the file is empty");
            }

            var root = ReadValue(ref reader, lines);
            if (reader.Read())
            {
                var (l, c) = lines.At((int)reader.TokenStartIndex);
                throw new JsonSyntaxError(l, c, "more text after the end of the JSON value");
            }

            return root;
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            var col = (int)(e.BytePositionInLine ?? 0) + 1;
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }

            throw new JsonSyntaxError(line, col, $"malformed JSON: {message.TrimEnd()}");
        }
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader, LineMap lines)
    {
        var start = (int)reader.TokenStartIndex;
        var (line, col) = lines.At(start);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var node = new JsonNode(JsonNodeKind.Object, line, col, start);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var keyStart = (int)reader.TokenStartIndex;
                        var (kl, kc) = lines.At(keyStart);
                        var key = reader.GetString()!;
                        var keyNode = new JsonNode(JsonNodeKind.String, kl, kc, keyStart) { Text = key };
                        reader.Read();
                        node.Members.Add((key, keyNode, ReadValue(ref reader, lines)));
                    }

                    node.End = (int)reader.BytesConsumed;
                    return node;
                }

            case JsonTokenType.StartArray:
                {
                    var node = new JsonNode(JsonNodeKind.Array, line, col, start);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        node.Items.Add(ReadValue(ref reader, lines));
                    }

                    node.End = (int)reader.BytesConsumed;
                    return node;
                }

            case JsonTokenType.String:
                return new JsonNode(JsonNodeKind.String, line, col, start) { Text = reader.GetString(), End = (int)reader.BytesConsumed };
            case JsonTokenType.Number:
                return new JsonNode(JsonNodeKind.Number, line, col, start) { Number = reader.GetDouble(), End = (int)reader.BytesConsumed };
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new JsonNode(JsonNodeKind.Boolean, line, col, start) { Boolean = reader.TokenType == JsonTokenType.True, End = (int)reader.BytesConsumed };
            default:
                return new JsonNode(JsonNodeKind.Null, line, col, start) { End = (int)reader.BytesConsumed };
        }
    }

    /// <summary>Byte offset to line and column (columns count characters, not bytes).</summary>
    private sealed class LineMap
    {
        private readonly byte[] text;
        private readonly List<int> _starts = new() { 0 };

        public LineMap(byte[] text)
        {
            this.text = text;
            for (var i = 0; i < text.Length; i++)
            {
                if (text[i] == (byte)'\n')
                {
                    _starts.Add(i + 1);
                }
            }
        }

        public (int Line, int Column) At(int offset)
        {
            var index = _starts.BinarySearch(offset);
            if (index < 0)
            {
                index = ~index - 1;
            }

            var lineStart = _starts[index];
            var column = Encoding.UTF8.GetCharCount(text, lineStart, Math.Max(0, offset - lineStart)) + 1;
            return (index + 1, column);
        }
    }
}
