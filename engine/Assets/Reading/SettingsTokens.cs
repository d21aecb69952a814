using System.Text;
using System.Text.Json;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>How the settings asset reader names what it expected and what it found, in its messages.</summary>
internal static class SettingsTokens
{
    /// <summary>What the reader stands on: "null", "true", "a text", "the number 1.5", "an object", "an array".</summary>
    public static string Found(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => "null",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "the number " + NumberText(ref reader),
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => reader.TokenType.ToString(),
    };

    /// <summary>The same for a value of a parsed text.</summary>
    public static string Found(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => value.ValueKind.ToString(),
    };

    /// <summary>The number the reader stands on, as written.</summary>
    public static string NumberText(ref Utf8JsonReader reader) =>
        Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);

    /// <summary>What a value of <paramref name="type"/> looks like: "a whole number (Int32)", "an object (Point)" ...</summary>
    public static string Expected(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Expected(underlying) + " or null";
        }

        if (type.IsEnum)
        {
            return $"a name of {type.Name}";
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return "true or false";
            case TypeCode.String:
                return "a text";
            case TypeCode.Char:
                return "a text of one character";
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return $"a whole number ({type.Name})";
            case TypeCode.Single or TypeCode.Double or TypeCode.Decimal:
                return $"a number ({type.Name})";
        }

        if (SettingsAssetRules.IsList(type, out _))
        {
            return "an array";
        }

        if (SettingsAssetRules.IsDictionary(type, out _))
        {
            return "an object";
        }

        return $"an object ({type.Name})";
    }

    /// <summary>The fault "expected X, found Y" at the token the reader stands on.</summary>
    public static SettingsValueFault Mismatch(ref Utf8JsonReader reader, Type type) =>
        new(reader.TokenStartIndex, $"expected {Expected(type)}, found {Found(ref reader)}");
}
