using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text;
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
    internal static object? DeserializeToPrimitive(JsonElement node, PrimitiveKind kind) =>
        TryReadPrimitive(node, kind, out var value) ? BoxPrimitive(value, kind) : null;

    /// <summary>
    /// A primitive from a node of the fitting kind, unboxed: false (none) when the node does not convert. A boolean
    /// from true or false; a float or double from a number or the words for NaN and the infinities; a character from
    /// a one-character string; a decimal exactly; integers exactly or from the text form of a whole number, when in range.
    /// </summary>
    internal static bool TryReadPrimitive(JsonElement node, PrimitiveKind kind, out SaveValue value)
    {
        value = default;
        switch (kind)
        {
            case PrimitiveKind.Bool:
                if (node.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = SaveValue.From(node.ValueKind == JsonValueKind.True);
                    return true;
                }

                return false;
            case PrimitiveKind.Single:
                if (node.ValueKind == JsonValueKind.Number)
                {
                    value = SaveValue.From((float)NumberOf(node));
                    return true;
                }

                if (NonFiniteOf(node) is { } f)
                {
                    value = SaveValue.From((float)f);
                    return true;
                }

                return false;
            case PrimitiveKind.Double:
                if (node.ValueKind == JsonValueKind.Number)
                {
                    value = SaveValue.From(NumberOf(node));
                    return true;
                }

                if (NonFiniteOf(node) is { } d)
                {
                    value = SaveValue.From(d);
                    return true;
                }

                return false;
            case PrimitiveKind.Char:
                if (node.ValueKind == JsonValueKind.String && TextOf(node) is { Length: 1 } s)
                {
                    value = SaveValue.From(s[0]);
                    return true;
                }

                return false;
            case PrimitiveKind.Decimal:
                if (node.ValueKind == JsonValueKind.Number && node.TryGetDecimal(out var m))
                {
                    value = SaveValue.From(m);
                    return true;
                }

                return false;
            case PrimitiveKind.UInt64 or PrimitiveKind.UIntPtr when node.ValueKind == JsonValueKind.Number && node.TryGetUInt64(out var u):
                if (kind == PrimitiveKind.UInt64)
                {
                    value = SaveValue.From(u);
                    return true;
                }

                if (u <= nuint.MaxValue)
                {
                    value = SaveValue.From((nuint)u);
                    return true;
                }

                return false;
            case PrimitiveKind.None:
                return false;
        }

        return node.ValueKind == JsonValueKind.Number && IntegerOf(node) is { } v && TryNarrow(v, kind, out value);
    }

    /// <summary>An integer as the primitive <paramref name="kind"/>, when in its range (as <see cref="TryNarrow(long, Type, out object)"/>).</summary>
    private static bool TryNarrow(long v, PrimitiveKind kind, out SaveValue value)
    {
        value = default;
        switch (kind)
        {
            case PrimitiveKind.Int32 when v is >= int.MinValue and <= int.MaxValue:
                value = SaveValue.From((int)v);
                return true;
            case PrimitiveKind.Byte when v is >= 0 and <= byte.MaxValue:
                value = SaveValue.From((byte)v);
                return true;
            case PrimitiveKind.Int64:
                value = SaveValue.From(v);
                return true;
            case PrimitiveKind.SByte when v is >= sbyte.MinValue and <= sbyte.MaxValue:
                value = SaveValue.From((sbyte)v);
                return true;
            case PrimitiveKind.Int16 when v is >= short.MinValue and <= short.MaxValue:
                value = SaveValue.From((short)v);
                return true;
            case PrimitiveKind.UInt16 when v is >= 0 and <= ushort.MaxValue:
                value = SaveValue.From((ushort)v);
                return true;
            case PrimitiveKind.UInt32 when v is >= 0 and <= uint.MaxValue:
                value = SaveValue.From((uint)v);
                return true;
            case PrimitiveKind.UInt64 when v >= 0:
                value = SaveValue.From((ulong)v);
                return true;
            case PrimitiveKind.IntPtr when v >= nint.MinValue && v <= nint.MaxValue:
                value = SaveValue.From((nint)v);
                return true;
            case PrimitiveKind.UIntPtr when v >= 0:
                value = SaveValue.From((nuint)(ulong)v);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A primitive read by <see cref="TryReadPrimitive"/>, boxed as its own type.</summary>
    internal static object BoxPrimitive(in SaveValue value, PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Bool => value.As<bool>(),
        PrimitiveKind.Byte => value.As<byte>(),
        PrimitiveKind.SByte => value.As<sbyte>(),
        PrimitiveKind.Int16 => value.As<short>(),
        PrimitiveKind.UInt16 => value.As<ushort>(),
        PrimitiveKind.Int32 => value.As<int>(),
        PrimitiveKind.UInt32 => value.As<uint>(),
        PrimitiveKind.Int64 => value.As<long>(),
        PrimitiveKind.UInt64 => value.As<ulong>(),
        PrimitiveKind.Char => value.As<char>(),
        PrimitiveKind.Single => value.As<float>(),
        PrimitiveKind.Double => value.As<double>(),
        PrimitiveKind.IntPtr => value.As<nint>(),
        PrimitiveKind.UIntPtr => value.As<nuint>(),
        _ => value.As<decimal>(),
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

    /// <summary>Longest member name (in UTF-8 bytes) read without making a string.</summary>
    private const int ShortName = 64;

    /// <summary>
    /// A member's name into <paramref name="name"/> without making a string, when it is short and has no escapes
    /// (then it is what <see cref="NameOf"/> gives); false leaves it to <see cref="NameOf"/>.
    /// </summary>
    internal static bool TryShortName(JsonProperty member, Span<char> name, out int length)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(member);
        if (raw.Length > name.Length || raw.Contains((byte)'\\'))
        {
            length = 0;
            return false;
        }

        length = Encoding.UTF8.GetChars(raw, name);
        return true;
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
