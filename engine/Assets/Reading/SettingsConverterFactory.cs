using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>
/// The settings asset reader's converters, claimed for every type they serve before the serializer's own: the plain
/// values (strict numbers, true or false, texts, one-character texts, enumerations by name) and every type a settings
/// asset cannot hold (refused when a value is given for it).
/// </summary>
internal sealed class SettingsConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsEnum || Type.GetTypeCode(typeToConvert) is not (TypeCode.Object or TypeCode.DBNull or TypeCode.Empty or TypeCode.DateTime)
        || !SettingsAssetRules.IsReadable(typeToConvert, out _);

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        if (typeToConvert.IsEnum)
        {
            return EnumReaders.Create(typeToConvert, options);
        }

        switch (Type.GetTypeCode(typeToConvert))
        {
            case TypeCode.Boolean: return new BooleanConverter();
            case TypeCode.String: return new TextConverter();
            case TypeCode.Char: return new CharConverter();
            case TypeCode.SByte: return new WholeNumberConverter<sbyte>();
            case TypeCode.Byte: return new WholeNumberConverter<byte>();
            case TypeCode.Int16: return new WholeNumberConverter<short>();
            case TypeCode.UInt16: return new WholeNumberConverter<ushort>();
            case TypeCode.Int32: return new WholeNumberConverter<int>();
            case TypeCode.UInt32: return new WholeNumberConverter<uint>();
            case TypeCode.Int64: return new WholeNumberConverter<long>();
            case TypeCode.UInt64: return new WholeNumberConverter<ulong>();
            case TypeCode.Single: return new RealNumberConverter<float>();
            case TypeCode.Double: return new RealNumberConverter<double>();
            case TypeCode.Decimal: return new RealNumberConverter<decimal>();
        }

        SettingsAssetRules.IsReadable(typeToConvert, out var why);
        return SettingsAssetRules.Refusing(typeToConvert, why ?? $"a {typeToConvert.FullName} cannot be read from a settings asset");
    }
}
