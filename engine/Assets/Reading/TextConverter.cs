using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>A string member: only a JSON text (null, which the serializer handles, sets it to null).</summary>
internal sealed class TextConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString() : throw SettingsTokens.Mismatch(ref reader, typeof(string));

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        throw new NotSupportedException("settings assets are only read");
}
