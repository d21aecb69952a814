using System.Numerics;
using System.Runtime.CompilerServices;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

/// <summary>
/// A value read for a field, held without boxing: any of the primitive numbers, a character, a boolean, a decimal,
/// or a math record of up to four floats (<see cref="Fits"/>). The field's type says which it holds.
/// </summary>
internal struct SaveValue
{
    private decimal _bits;

    /// <summary>Whether values of <paramref name="type"/> can be held unboxed.</summary>
    public static bool Fits(Type type) =>
        type.IsPrimitive || type == typeof(decimal) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) ||
        type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Rect);

    public static SaveValue From<T>(T value)
        where T : unmanaged
    {
        var v = default(SaveValue);
        Unsafe.As<decimal, T>(ref v._bits) = value;
        return v;
    }

    public readonly T As<T>()
        where T : unmanaged => Unsafe.As<decimal, T>(ref Unsafe.AsRef(in _bits));
}
