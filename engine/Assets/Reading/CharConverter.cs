/*
 * Turns a JSON string into a char, refusing other tokens first and then strings of the wrong
 * length.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>A char member: a text of exactly one character.</summary>
internal sealed class CharConverter : JsonConverter<char>
{
    public override char Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw SettingsTokens.Mismatch(ref reader, typeof(char));
        }

        var text = reader.GetString()!;
        return text.Length == 1 ? text[0] : throw new SettingsValueFault(reader.TokenStartIndex, $"expected a text of one character, found a text of {text.Length}");
    }

    public override void Write(Utf8JsonWriter writer, char value, JsonSerializerOptions options) =>
        throw new NotSupportedException("settings assets are only read");
}
