using System.Runtime.CompilerServices;

namespace Tovenrik.Utilities.Helpers;

/// <summary>Enumerations used as bit masks.</summary>
public static class EnumMaskExtensions
{
    /// <summary>Every bit of <paramref name="val"/> is set in <paramref name="values"/> (always true for 0).</summary>
    public static bool IsIn<T>(this T values, T val)
        where T : struct, Enum
    {
        var v = Bits(val);
        return (Bits(values) & v) == v;
    }

    /// <summary>
    /// The names of the members that share at least one bit with <paramref name="val"/>, in the order of the
    /// members' values (ascending, unsigned). A member with value 0 is never listed; a combined member is listed as
    /// soon as one of its bits is set.
    /// </summary>
    public static string[] ToNames<T>(this T val)
        where T : struct, Enum
    {
        var mask = Bits(val);
        var names = Enum.GetNames<T>();
        var values = Enum.GetValues<T>();
        var result = new List<string>(names.Length);
        for (var i = 0; i < values.Length; i++)
        {
            if ((Bits(values[i]) & mask) != 0 && !string.IsNullOrWhiteSpace(names[i]))
            {
                result.Add(names[i]);
            }
        }

        return result.ToArray();
    }

    /// <summary>The names of <see cref="ToNames{T}"/> joined with "," and no spaces.</summary>
    public static string ToNamesStr<T>(this T val)
        where T : struct, Enum => string.Join(",", val.ToNames());

    private static ulong Bits<T>(T value)
        where T : struct, Enum => Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, ushort>(ref value),
            4 => Unsafe.As<T, uint>(ref value),
            _ => Unsafe.As<T, ulong>(ref value),
        };
}
