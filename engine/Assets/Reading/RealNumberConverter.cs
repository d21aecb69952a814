using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>
/// A float, double or decimal member: any JSON number whose value is finite in the type (1e39 is beyond a float,
/// 1e999 beyond a double: both are refused rather than read as infinity).
/// </summary>
internal sealed class RealNumberConverter<T> : JsonConverter<T>
    where T : struct, INumberBase<T>, IMinMaxValue<T>
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw SettingsTokens.Mismatch(ref reader, typeof(T));
        }

        if (TryRead(ref reader, out var value) && T.IsFinite(value))
        {
            return value;
        }

        var max = T.MaxValue.ToString(null, CultureInfo.InvariantCulture);
        throw new SettingsValueFault(reader.TokenStartIndex, $"expected a finite number from -{max} to {max} ({typeof(T).Name}), found the number {SettingsTokens.NumberText(ref reader)}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        throw new NotSupportedException("settings assets are only read");

    private static bool TryRead(ref Utf8JsonReader reader, out T value)
    {
        bool ok;
        if (typeof(T) == typeof(float))
        {
            ok = reader.TryGetSingle(out var f);
            value = (T)(object)f;
        }
        else if (typeof(T) == typeof(double))
        {
            ok = reader.TryGetDouble(out var d);
            value = (T)(object)d;
        }
        else
        {
            ok = reader.TryGetDecimal(out var m);
            value = (T)(object)m;
        }

        return ok;
    }
}
