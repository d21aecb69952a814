/*
 * Builds readers that turn a JSON node straight into a new List or Dictionary with typed elements.
 * TypedCollectionReaderFor inspects the type description once, picks one of the Read methods and
 * returns it as a delegate, or null when none fits. The delegate loops over the node and gets
 * values from TryReadPrimitive, TryReadMathElement or Deserialize, and dictionary keys from
 * ReadKey. A node of the wrong kind gives an empty collection, while a missing value for a value
 * type throws and abandons the read.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

// Lists and dictionaries of primitives, texts and math records, read without boxing their elements. Each gives what
// the general reader gives for the same node (the same collection, values, and failures); a node it does not read
// itself (a record element of another shape) goes through the general reader.
public static partial class SaveSystemDeserializer
{
    /// <summary>
    /// These five lookups go by name and by NonPublic. Making a reader public would make its lookup
    /// return null, and a second overload of the same name would make GetMethod throw while the
    /// class initializes.
    /// </summary>
    private static readonly MethodInfo PrimitiveListMethod = typeof(SaveSystemDeserializer).GetMethod(nameof(ReadPrimitiveList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo MathListMethod = typeof(SaveSystemDeserializer).GetMethod(nameof(ReadMathList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo PrimitiveDictionaryMethod = typeof(SaveSystemDeserializer).GetMethod(nameof(ReadPrimitiveDictionary), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo MathDictionaryMethod = typeof(SaveSystemDeserializer).GetMethod(nameof(ReadMathDictionary), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo TextDictionaryMethod = typeof(SaveSystemDeserializer).GetMethod(nameof(ReadTextDictionary), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The unboxed reader of a list (<see cref="ListKind.GenericList"/>) or dictionary (<see cref="DictionaryKind.Generic"/>)
    /// of <paramref name="info"/>'s type, or null when its elements are of another kind.
    /// </summary>
    internal static Func<JsonElement, ReadContext, object>? TypedCollectionReaderFor(SaveTypeInfo info)
    {
        if (info.ListKind == ListKind.GenericList && info.ElementType is { } element)
        {
            var e = SaveTypeInfo.Of(element);
            // Text comes first because string is a reference type and cannot satisfy the unmanaged
            // constraint of the other two list readers.
            if (e.Type == typeof(string))
            {
                return ReadTextList;
            }

            // Bounds is left out because TryReadMathElement gathers at most four floats, while a
            // Bounds holds two vectors.
            var method = e.Category == SaveCategory.Primitive ? PrimitiveListMethod
                : e.Category == SaveCategory.MathRecord && e.Math != MathKind.Bounds ? MathListMethod
                : null;
            // Reflection is paid for here only; calls through the finished delegate run the closed
            // generic method directly.
            return method?.MakeGenericMethod(element).CreateDelegate<Func<JsonElement, ReadContext, object>>();
        }

        // ReadKey converts to just these three key types itself, so a dictionary with another key
        // type gets null here.
        if (info.DictionaryKind == DictionaryKind.Generic && info.KeyType is { } key && info.ValueType is { } value &&
            (key == typeof(string) || key == typeof(int) || key == typeof(long)))
        {
            var v = SaveTypeInfo.Of(value);
            // The text reader takes the key as its sole type argument, since its value type is
            // fixed as string.
            var method = v.Type == typeof(string) ? TextDictionaryMethod.MakeGenericMethod(key)
                : v.Category == SaveCategory.Primitive ? PrimitiveDictionaryMethod.MakeGenericMethod(key, value)
                : v.Category == SaveCategory.MathRecord && v.Math != MathKind.Bounds ? MathDictionaryMethod.MakeGenericMethod(key, value)
                : null;
            return method?.CreateDelegate<Func<JsonElement, ReadContext, object>>();
        }

        return null;
    }

    // ---------------------------------------------------------------- lists

    private static object ReadPrimitiveList<T>(JsonElement node, ReadContext ctx)
        where T : unmanaged
    {
        var kind = SaveTypeInfo.Of(typeof(T)).Primitive;
        var list = NewList<T>(node);
        // A node that is no array skips the loop, so an object or a number yields an empty list,
        // not null and not an exception.
        if (node.ValueKind == JsonValueKind.Array)
        {
            foreach (var element in node.EnumerateArray())
            {
                // A failed element is not replaced by a default: [1,null,3] for a list of int
                // throws at the second element, and the partly filled list is dropped.
                list.Add(TryReadPrimitive(element, kind, out var v) ? v.As<T>() : throw NoneElement(typeof(T)));
            }
        }

        return list;
    }

    private static object ReadMathList<T>(JsonElement node, ReadContext ctx)
        where T : unmanaged
    {
        var info = SaveTypeInfo.Of(typeof(T));
        var list = NewList<T>(node);
        if (node.ValueKind == JsonValueKind.Array)
        {
            foreach (var element in node.EnumerateArray())
            {
                // An element with unusable members still counts as a value, because FloatArgument
                // turns them into 0. The throw is reached only when the general reader returned
                // null, as it does for a JSON null.
                list.Add(TryReadMathElement(element, info, ctx, out var v) ? v.As<T>() : throw NoneElement(typeof(T)));
            }
        }

        return list;
    }

    /// <summary>
    /// Unlike the value type readers, this one keeps missing elements: ["a",null] gives two
    /// entries, the second null, because Deserialize returns null for an absent node.
    /// </summary>
    private static object ReadTextList(JsonElement node, ReadContext ctx)
    {
        var info = SaveTypeInfo.Of(typeof(string));
        var list = NewList<string?>(node);
        if (node.ValueKind == JsonValueKind.Array)
        {
            foreach (var element in node.EnumerateArray())
            {
                list.Add((string?)Deserialize(element, info, ctx));
            }
        }

        return list;
    }

    /// <summary>
    /// GetArrayLength throws on any node but an array, so the kind is tested first. The exact
    /// capacity spares the list from growing.
    /// </summary>
    private static List<T> NewList<T>(JsonElement node) => new(node.ValueKind == JsonValueKind.Array ? node.GetArrayLength() : 0);

    private static SaveDataException NoneElement(Type elementType) => new($"A list of {elementType} cannot take a none element.");

    /// <summary>
    /// A math record as a collection element: by its constructor, from the first members (or items) by position, as
    /// <see cref="DeserializeToCustom"/> builds it. An object with exactly the record's member count or an array at
    /// least that long is read here; anything else through the general reader. False is none.
    /// </summary>
    private static bool TryReadMathElement(JsonElement node, SaveTypeInfo info, ReadContext ctx, out SaveValue value)
    {
        // The count must not exceed the four slots of the buffer below.
        var n = info.Constructor!.ParameterTypes.Length;
        Span<float> f = stackalloc float[4];
        // The exact count keeps i++ within the n slots. Member names are not looked at: with n =
        // 2, {"y":1,"x":2} puts 1 in f[0] and so in X.
        if (node.ValueKind == JsonValueKind.Object && node.GetPropertyCount() == n)
        {
            var i = 0;
            foreach (var member in node.EnumerateObject())
            {
                f[i++] = FloatArgument(member.Value);
            }
        }
        else if (node.ValueKind == JsonValueKind.Array && node.GetArrayLength() >= n)
        {
            // Surplus items are ignored: with n = 2, [1,2,3] uses 1 and 2.
            for (var i = 0; i < n; i++)
            {
                f[i] = FloatArgument(node[i]);
            }
        }
        else
        {
            // This is the one path that boxes the record. It takes nulls, short arrays, plain
            // values and objects with another member count.
            var boxed = Deserialize(node, info, ctx);
            value = boxed is null ? default : MathValueOfBox(boxed, info.Math);
            return boxed is not null;
        }

        // The last arm takes every kind not listed, so a new MathKind needs its own arm here and
        // in MathValueOfBox, or must be kept out by TypedCollectionReaderFor as Bounds is.
        value = info.Math switch
        {
            MathKind.Vector2 => SaveValue.From(new Vector2(f[0], f[1])),
            MathKind.Vector3 => SaveValue.From(new Vector3(f[0], f[1], f[2])),
            MathKind.Vector4 => SaveValue.From(new Vector4(f[0], f[1], f[2], f[3])),
            MathKind.Quaternion => SaveValue.From(new Quaternion(f[0], f[1], f[2], f[3])),
            MathKind.Color => SaveValue.From(new Color(f[0], f[1], f[2], f[3])),
            _ => SaveValue.From(new Rect(f[0], f[1], f[2], f[3])),
        };
        return true;
    }

    /// <summary>A constructor argument of type float: the number read as a float, or 0 for a node that is none or does not convert.</summary>
    private static float FloatArgument(JsonElement node) => TryReadPrimitive(node, PrimitiveKind.Single, out var v) ? v.As<float>() : 0f;

    /// <summary>
    /// Each cast unboxes to the exact type, so kind must describe the boxed object; a mismatch
    /// throws InvalidCastException.
    /// </summary>
    private static SaveValue MathValueOfBox(object boxed, MathKind kind) => kind switch
    {
        MathKind.Vector2 => SaveValue.From((Vector2)boxed),
        MathKind.Vector3 => SaveValue.From((Vector3)boxed),
        MathKind.Vector4 => SaveValue.From((Vector4)boxed),
        MathKind.Quaternion => SaveValue.From((Quaternion)boxed),
        MathKind.Color => SaveValue.From((Color)boxed),
        _ => SaveValue.From((Rect)boxed),
    };

    // ---------------------------------------------------------------- dictionaries

    private static object ReadPrimitiveDictionary<TKey, TValue>(JsonElement node, ReadContext ctx)
        where TKey : notnull
        where TValue : unmanaged
    {
        var kind = SaveTypeInfo.Of(typeof(TValue)).Primitive;
        var dictionary = NewDictionary<TKey, TValue>(node);
        if (node.ValueKind == JsonValueKind.Object)
        {
            // The buffer is allocated once outside the loop, since stack memory is released only
            // on return. Each ReadKey call may overwrite it.
            Span<char> name = stackalloc char[ShortName];
            foreach (var member in node.EnumerateObject())
            {
                var key = ReadKey<TKey>(member, name);
                // Assigning through the indexer lets the last duplicate win: {"1":5,"1":6} ends
                // with 6, where Add would throw.
                dictionary[key] = TryReadPrimitive(member.Value, kind, out var v) ? v.As<TValue>() : throw NoneValue(typeof(TValue), member);
            }
        }

        return dictionary;
    }

    private static object ReadMathDictionary<TKey, TValue>(JsonElement node, ReadContext ctx)
        where TKey : notnull
        where TValue : unmanaged
    {
        var info = SaveTypeInfo.Of(typeof(TValue));
        var dictionary = NewDictionary<TKey, TValue>(node);
        if (node.ValueKind == JsonValueKind.Object)
        {
            Span<char> name = stackalloc char[ShortName];
            foreach (var member in node.EnumerateObject())
            {
                // The key is converted before the value, so a bad key is reported even when its
                // value is bad too.
                var key = ReadKey<TKey>(member, name);
                dictionary[key] = TryReadMathElement(member.Value, info, ctx, out var v) ? v.As<TValue>() : throw NoneValue(typeof(TValue), member);
            }
        }

        return dictionary;
    }

    private static object ReadTextDictionary<TKey>(JsonElement node, ReadContext ctx)
        where TKey : notnull
    {
        var info = SaveTypeInfo.Of(typeof(string));
        var dictionary = NewDictionary<TKey, string?>(node);
        if (node.ValueKind == JsonValueKind.Object)
        {
            Span<char> name = stackalloc char[ShortName];
            foreach (var member in node.EnumerateObject())
            {
                var key = ReadKey<TKey>(member, name);
                // A JSON null stays as an entry with a null value, so the key is not lost.
                dictionary[key] = (string?)Deserialize(member.Value, info, ctx);
            }
        }

        return dictionary;
    }

    /// <summary>
    /// Repeated names can make this capacity larger than the final count, which does no harm.
    /// </summary>
    private static Dictionary<TKey, TValue> NewDictionary<TKey, TValue>(JsonElement node)
        where TKey : notnull => new(node.ValueKind == JsonValueKind.Object ? node.GetPropertyCount() : 0);

    private static SaveDataException NoneValue(Type valueType, JsonProperty member) => new($"A dictionary of {valueType} values cannot take a none value (key \"{member.Name}\").");

    /// <summary>A dictionary key as <see cref="ConvertKey"/> reads it: texts as they stand, whole numbers in range; else the read fails as there.</summary>
    private static TKey ReadKey<TKey>(JsonProperty member, Span<char> name)
    {
        if (typeof(TKey) == typeof(string))
        {
            // The detour through object is needed because C# has no direct cast from string to an
            // open type parameter.
            return (TKey)(object)NameOf(member);
        }

        // NumberStyles.Integer accepts a sign, leading zeros and surrounding spaces, so "1" and
        // "01" become the same key. The invariant format keeps the result independent of the
        // device's culture.
        if (TryShortName(member, name, out var length) && long.TryParse(name[..length], NumberStyles.Integer, NumberFormatInfo.InvariantInfo, out var v))
        {
            if (typeof(TKey) == typeof(long))
            {
                return (TKey)(object)v;
            }

            // TKey can only be int here. "3000000000" parses as a long but fails this range test,
            // so it falls through instead of wrapping round.
            if (v is >= int.MinValue and <= int.MaxValue)
            {
                return (TKey)(object)(int)v;
            }
        }

        // Names not settled above go to ConvertKey, so their failure is the one the general reader
        // raises.
        return (TKey)ConvertKey(NameOf(member), typeof(TKey));
    }
}
