using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using KitchenFling.Engine;

namespace Tovenrik.Utilities.Save;

/// <summary>
/// Builds one save text into a string builder. Numbers are formatted with the invariant culture into a
/// stack buffer, so the text is the same on every device whatever its regional settings.
/// One writer serves one text at a time; each thread keeps one for reuse.
/// </summary>
internal sealed class SaveTextWriter
{
    /// <summary>Deepest nesting of objects and arrays; the reader accepts the same depth.</summary>
    public const int MaxDepth = 64;

    /// <summary>Doubles of this magnitude and more are written in the round-trip form instead of 15 digits.</summary>
    public const double RoundTripAbove = 1.7976931348623e308;

    private const int KeepCapacity = 1 << 16;

    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    [ThreadStatic]
    private static SaveTextWriter? cached;

    private int depth;

    public StringBuilder Builder { get; } = new(256);

    public static SaveTextWriter Rent()
    {
        var w = cached ?? new SaveTextWriter();
        cached = null;
        w.Builder.Clear();
        w.depth = 0;
        return w;
    }

    /// <summary>The text written so far; the writer goes back to this thread's cache.</summary>
    public string Finish()
    {
        var text = Builder.ToString();
        Return();
        return text;
    }

    public void Return()
    {
        if (Builder.Capacity <= KeepCapacity)
        {
            cached = this;
        }
    }

    /// <summary>A string value as it stands in the text, quotes included.</summary>
    public static string EncodeString(string s)
    {
        var w = new SaveTextWriter();
        w.WriteString(s);
        return w.Builder.ToString();
    }

    public void Enter(Type type)
    {
        if (++depth > MaxDepth)
        {
            throw new SaveDataException(
                $"Saved data nests deeper than {MaxDepth} levels at a value of {type}; saved data must form a tree (a value that holds itself cannot be written).");
        }
    }

    public void Exit() => depth--;

    // ---------------------------------------------------------------- numbers and words

    public void WriteInt32(int v)
    {
        Span<char> buf = stackalloc char[16];
        v.TryFormat(buf, out var n, default, NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    public void WriteInt64(long v)
    {
        Span<char> buf = stackalloc char[24];
        v.TryFormat(buf, out var n, default, NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    public void WriteUInt64(ulong v)
    {
        Span<char> buf = stackalloc char[24];
        v.TryFormat(buf, out var n, default, NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    /// <summary>A decimal with all its digits and its scale (1.50 stays 1.50), never in scientific notation.</summary>
    public void WriteDecimal(decimal v)
    {
        Span<char> buf = stackalloc char[40];
        v.TryFormat(buf, out var n, default, NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    /// <summary>
    /// A 32-bit float in the general format with at most 7 significant digits ("." always). NaN and the
    /// infinities are written as the quoted words "NaN", "Infinity" and "-Infinity", which the reader restores.
    /// </summary>
    public void WriteSingle(float v)
    {
        if (!float.IsFinite(v))
        {
            WriteNonFinite(v);
            return;
        }

        Span<char> buf = stackalloc char[32];
        v.TryFormat(buf, out var n, "G7", NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    /// <summary>
    /// A 64-bit double in the general format with at most 15 significant digits; non-finite values as for floats.
    /// Magnitudes from <see cref="RoundTripAbove"/> up to the largest double would round past it in 15 digits (and
    /// read back as infinity), so they are written in the shortest form that reads back exactly.
    /// </summary>
    public void WriteDouble(double v)
    {
        if (!double.IsFinite(v))
        {
            WriteNonFinite(v);
            return;
        }

        Span<char> buf = stackalloc char[32];
        v.TryFormat(buf, out var n, System.Math.Abs(v) >= RoundTripAbove ? "R" : "G15", NumberFormatInfo.InvariantInfo);
        Builder.Append(buf[..n]);
    }

    /// <summary>The bare word of a non-finite number: NaN, Infinity or -Infinity.</summary>
    public static string NonFiniteWord(double v) => double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";

    private void WriteNonFinite(double v) => Builder.Append('"').Append(NonFiniteWord(v)).Append('"');

    public void WriteBool(bool v) => Builder.Append(v ? "true" : "false");

    /// <summary>A character, written as a one-character string value.</summary>
    public void WriteChar(char c)
    {
        Span<char> one = [c];
        WriteString(one);
    }

    public void WriteString(string s) => WriteString(s.AsSpan());

    /// <summary>
    /// A string value: double quote, the text with every double quote and backslash escaped by a backslash and
    /// every control character below U+0020 written with the JSON escapes, double quote. Nothing else is escaped.
    /// </summary>
    public void WriteString(ReadOnlySpan<char> s)
    {
        var sb = Builder;
        sb.Append('"');
        while (true)
        {
            var i = s.IndexOfAny(NeedsEscape);
            if (i < 0)
            {
                sb.Append(s);
                break;
            }

            sb.Append(s[..i]);
            var c = s[i];
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    sb.Append("\\u00").Append(HexDigit(c >> 4)).Append(HexDigit(c & 0xF));
                    break;
            }

            s = s[(i + 1)..];
        }

        sb.Append('"');
    }

    private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'A' + v - 10);

    // ---------------------------------------------------------------- math records

    public void WriteVector2(Vector2 v)
    {
        Builder.Append("{\"x\":");
        WriteSingle(v.X);
        Builder.Append(",\"y\":");
        WriteSingle(v.Y);
        Builder.Append('}');
    }

    public void WriteVector3(Vector3 v)
    {
        Builder.Append("{\"x\":");
        WriteSingle(v.X);
        Builder.Append(",\"y\":");
        WriteSingle(v.Y);
        Builder.Append(",\"z\":");
        WriteSingle(v.Z);
        Builder.Append('}');
    }

    public void WriteVector4(Vector4 v) => WriteXyzw(v.X, v.Y, v.Z, v.W);

    public void WriteQuaternion(Quaternion q) => WriteXyzw(q.X, q.Y, q.Z, q.W);

    private void WriteXyzw(float x, float y, float z, float w)
    {
        Builder.Append("{\"x\":");
        WriteSingle(x);
        Builder.Append(",\"y\":");
        WriteSingle(y);
        Builder.Append(",\"z\":");
        WriteSingle(z);
        Builder.Append(",\"w\":");
        WriteSingle(w);
        Builder.Append('}');
    }

    public void WriteColor(Color c)
    {
        Builder.Append("{\"r\":");
        WriteSingle(c.r);
        Builder.Append(",\"g\":");
        WriteSingle(c.g);
        Builder.Append(",\"b\":");
        WriteSingle(c.b);
        Builder.Append(",\"a\":");
        WriteSingle(c.a);
        Builder.Append('}');
    }

    public void WriteRect(Rect r)
    {
        Builder.Append("{\"x\":");
        WriteSingle(r.x);
        Builder.Append(",\"y\":");
        WriteSingle(r.y);
        Builder.Append(",\"width\":");
        WriteSingle(r.width);
        Builder.Append(",\"height\":");
        WriteSingle(r.height);
        Builder.Append('}');
    }

    public void WriteBounds(Bounds b)
    {
        Builder.Append("{\"center\":");
        WriteVector3(b.center);
        Builder.Append(",\"extents\":");
        WriteVector3(b.extents);
        Builder.Append('}');
    }

    // ---------------------------------------------------------------- general values

    /// <summary>Any value, by its run-time type. A none value here is a none element or dictionary value, which fails.</summary>
    public void WriteObject(object? value)
    {
        if (value is null)
        {
            throw new SaveDataException("A collection holds a none element, or a dictionary a none value; only fields that hold none are skipped.");
        }

        SaveTypeInfo.Of(value.GetType()).BoxedWriter(this, value);
    }

    /// <summary>
    /// The object form: "{" + the written members + "}". Fields that hold none are skipped. In the class form
    /// (<paramref name="classForm"/>) the fields are read at class level, so a per-object field fails.
    /// </summary>
    public void WriteFields(SaveTypeInfo info, object? target, bool classForm)
    {
        var list = info.Fields;
        if (classForm)
        {
            foreach (var f in list)
            {
                if (!f.IsStatic)
                {
                    throw new SaveDataException(
                        $"{info.FullName}.{f.Name} is a per-object field; a save class can only hold class-level fields.");
                }
            }
        }

        Enter(info.Type);
        Builder.Append('{');
        var any = false;
        foreach (var f in list)
        {
            any |= f.Writer.Write(target, this, any);
        }

        Builder.Append('}');
        Exit();
    }

    /// <summary>A collection: "[" + the elements in enumeration order joined by "," + "]".</summary>
    public void WriteEnumerable(IEnumerable items)
    {
        Enter(items.GetType());
        Builder.Append('[');
        var first = true;
        foreach (var item in items)
        {
            if (!first)
            {
                Builder.Append(',');
            }

            first = false;
            WriteObject(item);
        }

        Builder.Append(']');
        Exit();
    }

    /// <summary>An untyped dictionary: "{" + key:value entries in enumeration order + "}".</summary>
    public void WriteDictionary(IDictionary dictionary)
    {
        Enter(dictionary.GetType());
        Builder.Append('{');
        var first = true;
        var e = dictionary.GetEnumerator();
        while (e.MoveNext())
        {
            if (!first)
            {
                Builder.Append(',');
            }

            first = false;
            WriteDictionaryEntry(e.Key, e.Value);
        }

        Builder.Append('}');
        Exit();
    }

    /// <summary>One entry: the key as a string value, ":", the value.</summary>
    public void WriteDictionaryEntry(object key, object? value)
    {
        WriteKey(key);
        Builder.Append(':');
        WriteObject(value);
    }

    /// <summary>
    /// A dictionary key as a string value: a string key as itself; a character as its one-character text;
    /// a float as its number text (or NaN, Infinity, -Infinity); any other key as the text the value form gives it.
    /// </summary>
    public void WriteKey(object key)
    {
        switch (key)
        {
            case string s:
                WriteString(s);
                return;
            case char c:
                WriteChar(c);
                return;
            case int i:
                Builder.Append('"');
                WriteInt32(i);
                Builder.Append('"');
                return;
            case float f when !float.IsFinite(f):
                WriteString(NonFiniteWord(f));
                return;
            case double d when !double.IsFinite(d):
                WriteString(NonFiniteWord(d));
                return;
        }

        var start = Builder.Length;
        WriteObject(key);
        var text = Builder.ToString(start, Builder.Length - start);
        Builder.Length = start;
        WriteString(text);
    }

    /// <summary>An enumeration as its numeric value, a signed 32-bit integer; other widths fail.</summary>
    public void WriteEnum(object value, SaveTypeInfo info)
    {
        var u = info.EnumUnderlying;
        if (u == typeof(int))
        {
            WriteInt32((int)value);
        }
        else if (u == typeof(uint))
        {
            WriteInt32(unchecked((int)(uint)value));
        }
        else
        {
            throw EnumWidthError(info.Type);
        }
    }

    public static SaveDataException EnumWidthError(Type enumType) =>
        new($"Cannot convert {enumType} to a 32-bit integer: only enumerations stored in 32 bits can be saved (it is stored as {Enum.GetUnderlyingType(enumType)}).");

    /// <summary>A boxed primitive by its kind.</summary>
    public void WritePrimitive(object value, PrimitiveKind kind)
    {
        switch (kind)
        {
            case PrimitiveKind.Bool:
                WriteBool((bool)value);
                break;
            case PrimitiveKind.Single:
                WriteSingle((float)value);
                break;
            case PrimitiveKind.Double:
                WriteDouble((double)value);
                break;
            case PrimitiveKind.Char:
                WriteChar((char)value);
                break;
            case PrimitiveKind.UInt64:
                WriteUInt64((ulong)value);
                break;
            case PrimitiveKind.UIntPtr:
                WriteUInt64((nuint)value);
                break;
            case PrimitiveKind.Int32:
                WriteInt32((int)value);
                break;
            case PrimitiveKind.Decimal:
                WriteDecimal((decimal)value);
                break;
            default:
                WriteInt64(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    public void WriteMath(object value, MathKind kind)
    {
        switch (kind)
        {
            case MathKind.Vector2:
                WriteVector2((Vector2)value);
                break;
            case MathKind.Vector3:
                WriteVector3((Vector3)value);
                break;
            case MathKind.Vector4:
                WriteVector4((Vector4)value);
                break;
            case MathKind.Quaternion:
                WriteQuaternion((Quaternion)value);
                break;
            case MathKind.Color:
                WriteColor((Color)value);
                break;
            case MathKind.Rect:
                WriteRect((Rect)value);
                break;
            default:
                WriteBounds((Bounds)value);
                break;
        }
    }
}

/// <summary>Writes one field: skips it when it holds none, else writes "name":value.</summary>
internal abstract class FieldWriter
{
    protected FieldWriter(SaveField field)
    {
        EncodedName = field.EncodedName;
    }

    protected string EncodedName { get; }

    /// <summary>Writes the member (with a leading "," when <paramref name="comma"/>); false when the field holds none.</summary>
    public abstract bool Write(object? target, SaveTextWriter w, bool comma);

    public static FieldWriter Create(SaveField field)
    {
        var type = typeof(TypedFieldWriter<>).MakeGenericType(field.FieldType);
        return (FieldWriter)Activator.CreateInstance(type, field)!;
    }
}

internal sealed class TypedFieldWriter<T> : FieldWriter
{
    private readonly Func<object?, T> getter;

    public TypedFieldWriter(SaveField field)
        : base(field)
    {
        var p = System.Linq.Expressions.Expression.Parameter(typeof(object), "target");
        getter = System.Linq.Expressions.Expression.Lambda<Func<object?, T>>(field.FieldAccess(p), p).Compile();
    }

    public override bool Write(object? target, SaveTextWriter w, bool comma)
    {
        var value = getter(target);
        if (value is null)
        {
            return false;
        }

        if (comma)
        {
            w.Builder.Append(',');
        }

        w.Builder.Append(EncodedName);
        ValueWriter<T>.Write(w, value);
        return true;
    }
}

/// <summary>The writer of a value of static type T, chosen once per T so common types write without boxing.</summary>
internal static class ValueWriter<T>
{
    public static readonly Action<SaveTextWriter, T> Write = (Action<SaveTextWriter, T>)ValueWriters.CreateTyped(typeof(T));
}

internal static class ValueWriters
{
    private static readonly MethodInfo[] Generic = typeof(ValueWriters).GetMethods(BindingFlags.NonPublic | BindingFlags.Static);

    /// <summary>An Action&lt;SaveTextWriter, T&gt; for T = <paramref name="t"/>.</summary>
    public static Delegate CreateTyped(Type t)
    {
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

        if (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int))
        {
            return Make(nameof(WriteEnum32), typeof(Action<,>).MakeGenericType(typeof(SaveTextWriter), t), t);
        }

        if (Nullable.GetUnderlyingType(t) is { } u)
        {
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
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                {
                    return (Action<SaveTextWriter, object>)Make(nameof(WriteGenericDictionaryBoxed), typeof(Action<SaveTextWriter, object>), t.GetGenericArguments());
                }

                if (typeof(IDictionary).IsAssignableFrom(t))
                {
                    return static (w, v) => w.WriteDictionary((IDictionary)v);
                }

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
        var method = Generic.First(m => m.Name == name && m.IsGenericMethodDefinition).MakeGenericMethod(typeArgs);
        return method.CreateDelegate(delegateType);
    }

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

        if (list.GetType() != typeof(List<TElement>))
        {
            w.WriteObject(list);
            return;
        }

        WriteListBody(w, list);
    }

    private static void WriteListBoxed<TElement>(SaveTextWriter w, object list) => WriteListBody(w, (List<TElement>)list);

    private static void WriteListBody<TElement>(SaveTextWriter w, List<TElement> list)
    {
        w.Enter(typeof(List<TElement>));
        var sb = w.Builder;
        sb.Append('[');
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
            if (typeof(TKey) == typeof(int))
            {
                var k = pair.Key;
                sb.Append('"');
                w.WriteInt32(Unsafe.As<TKey, int>(ref k));
                sb.Append('"');
            }
            else if (typeof(TKey) == typeof(string))
            {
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
        foreach (var pair in (IEnumerable<KeyValuePair<TKey, TValue>>)pairs)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            w.WriteDictionaryEntry(pair.Key!, pair.Value);
        }

        sb.Append('}');
        w.Exit();
    }
}
