using System.Globalization;
using System.Text.Json;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Utilities.Save;

// Enumerations and primitives: integers exactly, floats and doubles, the words for non-finite values, text forms.
public static partial class SaveSystemDeserializer
{
    /// <summary>An enumeration from a number node by its numeric value; a fraction fails the read.</summary>
    internal static object? DeserializeToEnum(JsonElement node, SaveTypeInfo info)
    {
        if (node.ValueKind != JsonValueKind.Number)
        {
            return null;
        }

        var u = info.EnumUnderlying!;
        if (IntegerOf(node) is not { } v || !TryNarrow(v, u == typeof(uint) ? typeof(int) : u, out var raw) && !TryNarrow(v, u, out raw))
        {
            var message = $"Cannot convert the number {TextForm(node)} to the enumeration {info.Type}: it is not a whole number that fits {u}.";
            Log.Error(message);
            throw new SaveDataException(message);
        }

        if (u == typeof(uint) && raw is int signed)
        {
            raw = unchecked((uint)signed);
        }

        return Enum.ToObject(info.Type, raw);
    }

    /// <summary>A primitive from a node of the fitting kind, or none.</summary>
    internal static object? DeserializeToPrimitive(JsonElement node, PrimitiveKind kind)
    {
        switch (kind)
        {
            case PrimitiveKind.Bool:
                return node.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => null,
                };
            case PrimitiveKind.Single:
                return node.ValueKind == JsonValueKind.Number ? (float)NumberOf(node)
                    : NonFiniteOf(node) is { } f ? (float)f : null;
            case PrimitiveKind.Double:
                return node.ValueKind == JsonValueKind.Number ? NumberOf(node) : NonFiniteOf(node);
            case PrimitiveKind.Char:
                return node.ValueKind == JsonValueKind.String && TextOf(node) is { Length: 1 } s ? s[0] : null;
            case PrimitiveKind.Decimal:
                return node.ValueKind == JsonValueKind.Number && node.TryGetDecimal(out var m) ? m : null;
            case PrimitiveKind.UInt64 or PrimitiveKind.UIntPtr when node.ValueKind == JsonValueKind.Number && node.TryGetUInt64(out var u):
                return kind == PrimitiveKind.UInt64 ? u : u <= nuint.MaxValue ? (nuint)u : null;
            case PrimitiveKind.None:
                return null;
        }

        if (node.ValueKind != JsonValueKind.Number || IntegerOf(node) is not { } v)
        {
            return null;
        }

        return TryNarrow(v, TypeOfKind(kind), out var result) ? result : null;
    }

    private static Type TypeOfKind(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Byte => typeof(byte),
        PrimitiveKind.SByte => typeof(sbyte),
        PrimitiveKind.Int16 => typeof(short),
        PrimitiveKind.UInt16 => typeof(ushort),
        PrimitiveKind.Int32 => typeof(int),
        PrimitiveKind.UInt32 => typeof(uint),
        PrimitiveKind.Int64 => typeof(long),
        PrimitiveKind.UInt64 => typeof(ulong),
        PrimitiveKind.IntPtr => typeof(nint),
        _ => typeof(nuint),
    };

    /// <summary>Boxes <paramref name="v"/> as <paramref name="type"/> when it is in range.</summary>
    private static bool TryNarrow(long v, Type type, out object result)
    {
        result = null!;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int32 when v is >= int.MinValue and <= int.MaxValue:
                result = (int)v;
                return true;
            case TypeCode.Byte when v is >= 0 and <= byte.MaxValue:
                result = (byte)v;
                return true;
            case TypeCode.Int64:
                result = v;
                return true;
            case TypeCode.SByte when v is >= sbyte.MinValue and <= sbyte.MaxValue:
                result = (sbyte)v;
                return true;
            case TypeCode.Int16 when v is >= short.MinValue and <= short.MaxValue:
                result = (short)v;
                return true;
            case TypeCode.UInt16 when v is >= 0 and <= ushort.MaxValue:
                result = (ushort)v;
                return true;
            case TypeCode.UInt32 when v is >= 0 and <= uint.MaxValue:
                result = (uint)v;
                return true;
            case TypeCode.UInt64 when v >= 0:
                result = (ulong)v;
                return true;
        }

        if (type == typeof(nint) && v >= nint.MinValue && v <= nint.MaxValue)
        {
            result = (nint)v;
            return true;
        }

        if (type == typeof(nuint) && v >= 0)
        {
            result = (nuint)(ulong)v;
            return true;
        }

        return false;
    }

    /// <summary>
    /// The integer a number node spells: an integer literal exactly (all 64 bits), else the integer the node's
    /// text form gives (the double in the 15-digit general format: 3.0 and 1e3 count, 3.5 does not), or none.
    /// </summary>
    internal static long? IntegerOf(JsonElement node)
    {
        if (node.ValueKind == JsonValueKind.Number && node.TryGetInt64(out var exact))
        {
            return exact;
        }

        var d = NumberOf(node);
        if (System.Math.Abs(d) < 1e15 && d == System.Math.Floor(d))
        {
            return (long)d;
        }

        return long.TryParse(FormatNumber(d), NumberStyles.AllowLeadingSign, NumberFormatInfo.InvariantInfo, out var v) ? v : null;
    }

    /// <summary>
    /// A number node's value as a double. Out-of-range literals become infinities, except the 15-digit form of the
    /// largest double (1.79769313486232E+308, which is how earlier texts stored the doubles next to it): that one
    /// reads as the largest double, with its sign.
    /// </summary>
    internal static double NumberOf(JsonElement node)
    {
        if (!node.TryGetDouble(out var d))
        {
            return double.NaN;
        }

        return double.IsInfinity(d) && IsFifteenDigitLargest(node) ? System.Math.CopySign(double.MaxValue, d) : d;
    }

    private static bool IsFifteenDigitLargest(JsonElement node)
    {
        var raw = node.GetRawText().AsSpan();
        if (raw.StartsWith("-"))
        {
            raw = raw[1..];
        }

        return raw.Equals("1.79769313486232E+308", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The quoted words the writer uses for NaN and the infinities, read back into a float or double.</summary>
    private static double? NonFiniteOf(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        return TextOf(node) switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => null,
        };
    }

    private static string FormatNumber(double d) => d.ToString("G15", NumberFormatInfo.InvariantInfo);

    /// <summary>The text form of a node: a string's text, a number in the 15-digit general format, true or false; else none.</summary>
    internal static string? TextForm(JsonElement node) => node.ValueKind switch
    {
        JsonValueKind.String => TextOf(node),
        JsonValueKind.Number => FormatNumber(NumberOf(node)),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };

    internal static string TextOf(JsonElement node)
    {
        try
        {
            return node.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new SaveDataException($"A string value holds a broken UTF-16 escape: {e.Message}", e);
        }
    }

    internal static string NameOf(JsonProperty member)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException e)
        {
            throw new SaveDataException($"A member name holds a broken UTF-16 escape: {e.Message}", e);
        }
    }
}
