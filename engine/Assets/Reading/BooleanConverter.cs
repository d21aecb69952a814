/*
 * Maps the JSON true and false tokens straight to a bool and throws a mismatch fault on others;
 * writing is unsupported.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>A bool member: only true or false.</summary>
internal sealed class BooleanConverter : JsonConverter<bool>
{
    /// <summary>
    /// No conversion is tried, so the text "true" and the number 1 are refused.
    /// </summary>
    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw SettingsTokens.Mismatch(ref reader, typeof(bool)),
    };

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) =>
        throw new NotSupportedException("settings assets are only read");
}
