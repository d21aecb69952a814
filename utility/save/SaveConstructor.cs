/*
 * Pairs a constructor's parameter names and types with a delegate that builds the object from an
 * argument array in the same order. From wraps a reflected constructor, while ForMath supplies
 * fixed names and direct lambdas for the math types. From returns an instance even for parameters
 * it cannot supply, so Unusable has to be checked before Invoke.
 */
using System.Numerics;
using System.Reflection;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

/// <summary>The first constructor of a record or class: its parameters and a way to call it.</summary>
internal sealed class SaveConstructor
{
    private SaveConstructor(string[] names, Type[] types, Func<object?[], object> invoke, string? unusable)
    {
        ParameterNames = names;
        ParameterTypes = types;
        Invoke = invoke;
        Unusable = unusable;
        // Ordinal comparison keeps "x" and "X" apart; parameters named a, b, b give 2.
        DistinctNameCount = names.Distinct(StringComparer.Ordinal).Count();
    }

    public string[] ParameterNames { get; }

    public Type[] ParameterTypes { get; }

    public int DistinctNameCount { get; }

    public Func<object?[], object> Invoke { get; }

    /// <summary>Why the constructor cannot be called from saved data (a by-reference or pointer parameter), or null.</summary>
    public string? Unusable { get; }

    public static SaveConstructor From(ConstructorInfo ctor)
    {
        var ps = ctor.GetParameters();
        var names = ps.Select(p => p.Name ?? string.Empty).ToArray();
        var types = ps.Select(p => p.ParameterType).ToArray();
        string? unusable = types.Any(t => t.IsByRef || t.IsPointer || t.IsByRefLike || t.ContainsGenericParameters)
            ? $"the first constructor of {ctor.DeclaringType} takes a parameter that saved data cannot supply"
            : null;
        // Reflection wraps an exception thrown by the constructor in a TargetInvocationException.
        return new SaveConstructor(names, types, args => ctor.Invoke(args), unusable);
    }

    public static SaveConstructor ForMath(MathKind kind)
    {
        var f = typeof(float);
        var v3 = typeof(Vector3);
        // Names, types and argument indexes must stay in step within each arm. The last arm takes
        // Bounds and also any kind not listed, including None.
        return kind switch
        {
            MathKind.Vector2 => new(["x", "y"], [f, f], a => new Vector2(F(a[0]), F(a[1])), null),
            MathKind.Vector3 => new(["x", "y", "z"], [f, f, f], a => new Vector3(F(a[0]), F(a[1]), F(a[2])), null),
            MathKind.Vector4 => new(["x", "y", "z", "w"], [f, f, f, f], a => new Vector4(F(a[0]), F(a[1]), F(a[2]), F(a[3])), null),
            MathKind.Quaternion => new(["x", "y", "z", "w"], [f, f, f, f], a => new Quaternion(F(a[0]), F(a[1]), F(a[2]), F(a[3])), null),
            MathKind.Color => new(["r", "g", "b", "a"], [f, f, f, f], a => new Color(F(a[0]), F(a[1]), F(a[2]), F(a[3])), null),
            MathKind.Rect => new(["x", "y", "width", "height"], [f, f, f, f], a => new Rect(F(a[0]), F(a[1]), F(a[2]), F(a[3])), null),
            _ => new(["center", "extents"], [v3, v3], a => new Bounds { Center = V3(a[0]), Extents = V3(a[1]) }, null),
        };

        // Only a boxed float matches: null or a boxed double 1.5 gives 0 instead of an exception.
        static float F(object? o) => o is float x ? x : 0f;
        static Vector3 V3(object? o) => o is Vector3 v ? v : default;
    }
}
