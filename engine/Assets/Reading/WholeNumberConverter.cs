/*
 * Parses the number token's own bytes as the target integer type, one instance per type made by
 * SettingsConverterFactory. Other tokens go to SettingsTokens.Mismatch, while a number that does
 * not parse is answered with the type's range.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>A whole-number member: only a JSON number without fraction or exponent, within the type's range.</summary>
internal sealed class WholeNumberConverter<T> : JsonConverter<T>
    where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw SettingsTokens.Mismatch(ref reader, typeof(T));
        }

        // A token split across buffer segments has no single span, so its pieces are copied
        // together first.
        var text = reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan;
        // Only a leading sign is allowed beside digits, so 1.0 and 1e3 fail, as does 256 for a
        // byte, which overflows.
        if (T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        var min = T.MinValue.ToString(null, CultureInfo.InvariantCulture);
        var max = T.MaxValue.ToString(null, CultureInfo.InvariantCulture);
        throw new SettingsValueFault(reader.TokenStartIndex, $"expected a whole number from {min} to {max} ({typeof(T).Name}), found the number {SettingsTokens.NumberText(ref reader)}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        throw new NotSupportedException("settings assets are only read");
}
