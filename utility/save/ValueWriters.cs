/*
 * Picks, per type, the delegate that turns a value into save text. CreateTyped supplies
 * ValueWriter<T> with a writer for a static type T, and CreateBoxed supplies
 * SaveTypeInfo.BoxedWriter with one for objects whose exact type is known. Both close generic
 * helpers over run-time types through Make. Typed container helpers fetch ValueWriter<T>.Write for
 * their elements while writing, so nested types pass through the same choice. Text goes to the
 * Builder of the writer passed in, and containers wrap their content in Enter and Exit to keep its
 * depth count.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

// Field and value writers chosen once per type, so common types write without boxing.

internal static class ValueWriters
{
    /// <summary>
    /// Make searches this list by name. The binding flags leave public methods out, so a helper
    /// made public would no longer be found and the lookup would throw.
    /// </summary>
    private static readonly MethodInfo[] Generic = typeof(ValueWriters).GetMethods(BindingFlags.NonPublic | BindingFlags.Static);

    /// <summary>An Action&lt;SaveTextWriter, T&gt; for T = <paramref name="t"/>.</summary>
    public static Delegate CreateTyped(Type t)
    {
        // ValueWriter<T> casts the result to Action<SaveTextWriter, T>, so each branch must return
        // a delegate that accepts exactly this t; a mismatch would throw in the static initializer
        // of ValueWriter<T>.
        if (t == typeof(int))
        {
            return new Action<SaveTextWriter, int>(static (w, v) => w.WriteInt32(v));
        }

        if (t == typeof(long))
        {
            return new Action<SaveTextWriter, long>(static (w, v) => w.WriteInt64(v));
        }

        if (t == typeof(float))
        {
            return new Action<SaveTextWriter, float>(static (w, v) => w.WriteSingle(v));
        }

        if (t == typeof(double))
        {
            return new Action<SaveTextWriter, double>(static (w, v) => w.WriteDouble(v));
        }

        if (t == typeof(decimal))
        {
            return new Action<SaveTextWriter, decimal>(static (w, v) => w.WriteDecimal(v));
        }

        if (t == typeof(bool))
        {
            return new Action<SaveTextWriter, bool>(static (w, v) => w.WriteBool(v));
        }

        if (t == typeof(string))
        {
            return new Action<SaveTextWriter, string?>(static (w, v) =>
            {
                // TypedFieldWriter drops null fields before this point, but null list elements and
                // dictionary values do arrive here and still need text to hold their place.
                if (v is null)
                {
                    w.WriteObject(null);
                }
                else
                {
                    w.WriteString(v);
                }
            });
        }

        if (t == typeof(Vector2))
        {
            return new Action<SaveTextWriter, Vector2>(static (w, v) => w.WriteVector2(v));
        }

        if (t == typeof(Vector3))
        {
            return new Action<SaveTextWriter, Vector3>(static (w, v) => w.WriteVector3(v));
        }

        if (t == typeof(Vector4))
        {
            return new Action<SaveTextWriter, Vector4>(static (w, v) => w.WriteVector4(v));
        }

        if (t == typeof(Quaternion))
        {
            return new Action<SaveTextWriter, Quaternion>(static (w, v) => w.WriteQuaternion(v));
        }

        if (t == typeof(Color))
        {
            return new Action<SaveTextWriter, Color>(static (w, v) => w.WriteColor(v));
        }

        if (t == typeof(Rect))
        {
            return new Action<SaveTextWriter, Rect>(static (w, v) => w.WriteRect(v));
        }

        if (t == typeof(Bounds))
        {
            return new Action<SaveTextWriter, Bounds>(static (w, v) => w.WriteBounds(v));
        }

        // The helper reinterprets the enum as an int, so the underlying type must be int. An enum
        // over byte or long falls through to WriteBoxed at the end.
        if (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int))
        {
            return Make(nameof(WriteEnum32), typeof(Action<,>).MakeGenericType(typeof(SaveTextWriter), t), t);
        }

        if (Nullable.GetUnderlyingType(t) is { } u)
        {
            // The delegate takes the wrapper while the helper is closed over the underlying type:
            // for int? the delegate is Action<SaveTextWriter, int?> and TValue is int.
            return Make(nameof(WriteNullable), typeof(Action<,>).MakeGenericType(typeof(SaveTextWriter), t), u);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Make(nameof(WriteList), typeof(Action<,>).MakeGenericType(typeof(SaveTextWriter), t), t.GetGenericArguments()[0]);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return Make(nameof(WriteGenericDictionary), typeof(Action<,>).MakeGenericType(typeof(SaveTextWriter), t), t.GetGenericArguments());
        }

        if (t.IsSZArray)
        {
            return Make(nameof(WriteArray), typeof(Action<,>).MakeGenericType(typeof(SaveTextWriter), t), t.GetElementType()!);
        }

        // Classes, interfaces, other structs, the remaining primitives and multidimensional arrays
        // end here. WriteObject receives the value as an object, which boxes value types but lets
        // a run-time type more derived than t be seen.
        return Make(nameof(WriteBoxed), typeof(Action<,>).MakeGenericType(typeof(SaveTextWriter), t), t);
    }

    /// <summary>The writer of a boxed value of exactly the described type.</summary>
    public static Action<SaveTextWriter, object> CreateBoxed(SaveTypeInfo info)
    {
        var t = info.Type;
        switch (info.Category)
        {
            case SaveCategory.Enum:
                return (w, v) => w.WriteEnum(v, info);
            case SaveCategory.Primitive:
                var kind = info.Primitive;
                return (w, v) => w.WritePrimitive(v, kind);
            case SaveCategory.MathRecord:
                var math = info.Math;
                return (w, v) => w.WriteMath(v, math);
            case SaveCategory.ValueRecord:
            case SaveCategory.Class:
                return (w, v) => w.WriteFields(info, v, classForm: false);
            case SaveCategory.String:
                return static (w, v) => w.WriteString((string)v);
            case SaveCategory.Dictionary:
                // An exact Dictionary<,> also implements IDictionary, so it must be tested first
                // or it would lose its typed entry writer.
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                {
                    return (Action<SaveTextWriter, object>)Make(nameof(WriteGenericDictionaryBoxed), typeof(Action<SaveTextWriter, object>), t.GetGenericArguments());
                }

                if (typeof(IDictionary).IsAssignableFrom(t))
                {
                    return static (w, v) => w.WriteDictionary((IDictionary)v);
                }

                // Reached by types that have only a generic dictionary interface. SaveTypeInfo
                // sets KeyType and ValueType whenever it assigns the Dictionary category, so
                // neither is null here.
                return (Action<SaveTextWriter, object>)Make(nameof(WritePairsBoxed), typeof(Action<SaveTextWriter, object>), info.KeyType!, info.ValueType!);
            case SaveCategory.Collection:
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                {
                    return (Action<SaveTextWriter, object>)Make(nameof(WriteListBoxed), typeof(Action<SaveTextWriter, object>), t.GetGenericArguments()[0]);
                }

                return static (w, v) => w.WriteEnumerable((IEnumerable)v);
            default:
                // A nullable wrapper never appears boxed; its value boxes as the underlying type.
                return (w, v) => w.WriteObject(v);
        }
    }

    private static Delegate Make(string name, Type delegateType, params Type[] typeArgs)
    {
        // First takes whichever generic method matches the name, so helper names must stay unique:
        // an overload could be picked instead and fail on its type arguments or signature.
        var method = Generic.First(m => m.Name == name && m.IsGenericMethodDefinition).MakeGenericMethod(typeArgs);
        return method.CreateDelegate(delegateType);
    }

    /// <summary>
    /// Reads the enum's four bytes as an int without boxing, so a member with value 3 is written as
    /// the number 3. This holds only because CreateTyped checks the underlying type beforehand.
    /// </summary>
    private static void WriteEnum32<TEnum>(SaveTextWriter w, TEnum value)
        where TEnum : struct => w.WriteInt32(Unsafe.As<TEnum, int>(ref value));

    private static void WriteNullable<TValue>(SaveTextWriter w, TValue? value)
        where TValue : struct
    {
        if (value is { } v)
        {
            ValueWriter<TValue>.Write(w, v);
        }
        else
        {
            w.WriteObject(null);
        }
    }

    private static void WriteBoxed<TValue>(SaveTextWriter w, TValue value) => w.WriteObject(value);

    private static void WriteList<TElement>(SaveTextWriter w, List<TElement>? list)
    {
        if (list is null)
        {
            w.WriteObject(null);
            return;
        }

        // A variable of type List<TElement> may hold a subclass. Such an object goes to
        // WriteObject, so only a plain list takes the indexed loop.
        if (list.GetType() != typeof(List<TElement>))
        {
            w.WriteObject(list);
            return;
        }

        WriteListBody(w, list);
    }

    /// <summary>
    /// Needs neither the null test nor the subclass test of WriteList, because CreateBoxed selects
    /// it only when the described type is List&lt;&gt; itself.
    /// </summary>
    private static void WriteListBoxed<TElement>(SaveTextWriter w, object list) => WriteListBody(w, (List<TElement>)list);

    private static void WriteListBody<TElement>(SaveTextWriter w, List<TElement> list)
    {
        // Enter throws at the 65th nested level, which stops a value that contains itself. If an
        // element throws, Exit is skipped, and the raised depth lasts until Rent resets it to 0.
        w.Enter(typeof(List<TElement>));
        var sb = w.Builder;
        sb.Append('[');
        // Looked up while writing rather than when the delegate is built, so a type whose elements
        // lead back to itself does not re-enter its own initialization.
        var write = ValueWriter<TElement>.Write;
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            write(w, list[i]);
        }

        sb.Append(']');
        w.Exit();
    }

    private static void WriteArray<TElement>(SaveTextWriter w, TElement[]? array)
    {
        if (array is null)
        {
            w.WriteObject(null);
            return;
        }

        // Array covariance lets an object[] variable hold a string[], so the run-time type is what
        // a depth error reports. Elements still use the writer of the static TElement.
        w.Enter(array.GetType());
        var sb = w.Builder;
        sb.Append('[');
        var write = ValueWriter<TElement>.Write;
        for (var i = 0; i < array.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            write(w, array[i]);
        }

        sb.Append(']');
        w.Exit();
    }

    private static void WriteGenericDictionary<TKey, TValue>(SaveTextWriter w, Dictionary<TKey, TValue>? dictionary)
        where TKey : notnull
    {
        if (dictionary is null)
        {
            w.WriteObject(null);
            return;
        }

        // As with lists, a subclass is passed to WriteObject instead of being written as a plain
        // dictionary.
        if (dictionary.GetType() != typeof(Dictionary<TKey, TValue>))
        {
            w.WriteObject(dictionary);
            return;
        }

        WriteGenericDictionaryBody(w, dictionary);
    }

    private static void WriteGenericDictionaryBoxed<TKey, TValue>(SaveTextWriter w, object dictionary)
        where TKey : notnull => WriteGenericDictionaryBody(w, (Dictionary<TKey, TValue>)dictionary);

    private static void WriteGenericDictionaryBody<TKey, TValue>(SaveTextWriter w, Dictionary<TKey, TValue> dictionary)
        where TKey : notnull
    {
        w.Enter(typeof(Dictionary<TKey, TValue>));
        var sb = w.Builder;
        sb.Append('{');
        var write = ValueWriter<TValue>.Write;
        var first = true;
        foreach (var pair in dictionary)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            // Keys must be quoted text. WriteInt32 adds no quotes, so they are appended around it,
            // and the entry 7 to 9 becomes "7":9. The copy k exists because a property result
            // cannot be passed by ref.
            if (typeof(TKey) == typeof(int))
            {
                var k = pair.Key;
                sb.Append('"');
                w.WriteInt32(Unsafe.As<TKey, int>(ref k));
                sb.Append('"');
            }
            else if (typeof(TKey) == typeof(string))
            {
                // WriteString supplies the quotes itself, so none are added here. The type test
                // above makes the unchecked cast valid.
                w.WriteString(Unsafe.As<string>(pair.Key));
            }
            else
            {
                w.WriteKey(pair.Key);
            }

            sb.Append(':');
            write(w, pair.Value);
        }

        sb.Append('}');
        w.Exit();
    }

    private static void WritePairsBoxed<TKey, TValue>(SaveTextWriter w, object pairs)
    {
        w.Enter(pairs.GetType());
        var sb = w.Builder;
        sb.Append('{');
        var first = true;
        // Both generic dictionary interfaces extend this sequence of pairs, so the cast works for
        // a type that offers either one.
        foreach (var pair in (IEnumerable<KeyValuePair<TKey, TValue>>)pairs)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            // The key, the colon and the value are all left to this call; only the commas between
            // entries are added here.
            w.WriteDictionaryEntry(pair.Key!, pair.Value);
        }

        sb.Append('}');
        w.Exit();
    }
}
