using System.Buffers;
using System.Text.Json;
using System.Text;

namespace Tovenrik.Utilities.Save;

// Parsing the text into a document (empty elements skipped), and the assignments that wait for a whole read.
public static partial class SaveSystemDeserializer
{
    /// <summary>A parsed text: the document over the text's UTF-8 bytes (from a pooled buffer) and its root node.</summary>
    private readonly struct ParsedText : IDisposable
    {
        private readonly JsonDocument _document;
        private readonly byte[] _buffer;

        private ParsedText(JsonDocument document, byte[] buffer)
        {
            this._document = document;
            this._buffer = buffer;
        }

        public JsonElement Root => _document.RootElement;

        /// <summary>
        /// Parses the text. Broken UTF-16 in the text becomes U+FFFD, as it does when the store writes it.
        /// A text that holds nothing or a JSON null fails with an argument error naming "node".
        /// </summary>
        public static ParsedText Parse(string text)
        {
            if (IsJsonWhitespace(text))
            {
                throw new ArgumentException("The save text holds no JSON value.", "node");
            }

            var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
            JsonDocument document;
            try
            {
                var length = Encoding.UTF8.GetBytes(text, buffer);
                try
                {
                    document = JsonDocument.Parse(buffer.AsMemory(0, length), Options);
                }
                catch (JsonException)
                {
                    // Texts the writer made never hold empty elements: look for them only when a text does not read.
                    var compacted = DropEmptyElements(buffer.AsSpan(0, length));
                    if (compacted == length)
                    {
                        throw;
                    }

                    document = JsonDocument.Parse(buffer.AsMemory(0, compacted), Options);
                }
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(buffer);
                throw;
            }

            var parsed = new ParsedText(document, buffer);
            if (document.RootElement.ValueKind == JsonValueKind.Null)
            {
                parsed.Dispose();
                throw new ArgumentException("The save text holds a JSON null.", "node");
            }

            return parsed;
        }

        public void Dispose()
        {
            _document.Dispose();
            ArrayPool<byte>.Shared.Return(_buffer);
        }

        /// <summary>
        /// Skips empty elements: outside strings, a comma that follows "[", "{" or another comma (whitespace between
        /// them aside) is removed in place, so [1,,2] reads as [1,2], [,1] as [1] and {"a":1,,"b":2} as two members.
        /// A comma before a closing bracket is left to the reader's trailing-comma option. Returns the new length.
        /// </summary>
        private static int DropEmptyElements(Span<byte> utf8)
        {
            var write = 0;
            var inString = false;
            var escaped = false;
            byte lastSignificant = 0;
            foreach (var b in utf8)
            {
                if (inString)
                {
                    if (escaped)
                    {
                        escaped = false;
                    }
                    else if (b == (byte)'\\')
                    {
                        escaped = true;
                    }
                    else if (b == (byte)'"')
                    {
                        inString = false;
                    }
                }
                else if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
                {
                    utf8[write++] = b;
                    continue;
                }
                else if (b == (byte)',' && lastSignificant is (byte)'[' or (byte)'{' or (byte)',')
                {
                    continue;
                }
                else if (b == (byte)'"')
                {
                    inString = true;
                }

                lastSignificant = b;
                utf8[write++] = b;
            }

            return write;
        }

        private static bool IsJsonWhitespace(string text)
        {
            foreach (var c in text)
            {
                if (c is not (' ' or '\t' or '\n' or '\r'))
                {
                    return false;
                }
            }

            return true;
        }
    }
}
