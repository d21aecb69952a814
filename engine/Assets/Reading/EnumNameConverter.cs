using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>
/// An enumeration member, read as the serializer's enumeration converter reads it (a member name exactly, else
/// ignoring case, "A, B" combined; an integer as a number or as a text), with the reader's own messages.
/// </summary>
internal sealed class EnumNameConverter<T> : JsonConverter<T>
    where T : struct, Enum
{
    private readonly JsonConverter<T> _names;

    public EnumNameConverter(JsonSerializerOptions options) =>
        _names = (JsonConverter<T>)new JsonStringEnumConverter<T>().CreateConverter(typeof(T), options)!;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Number))
        {
            throw SettingsTokens.Mismatch(ref reader, typeof(T));
        }

        var start = reader.TokenStartIndex;
        try
        {
            return _names.Read(ref reader, typeToConvert, options);
        }
        catch (JsonException)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                var code = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T)));
                throw new SettingsValueFault(start, $"expected a name of {typeof(T).Name} or a whole number within its {code} values, found the number {SettingsTokens.NumberText(ref reader)}");
            }

            throw new SettingsValueFault(start, $"'{reader.GetString()}' is not a name of {typeof(T).Name}");
        }
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        throw new NotSupportedException("settings assets are only read");
}
