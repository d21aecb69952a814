using System.Collections;
using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

// General values by their run-time type: objects, collections, dictionaries and their keys, enumerations.
internal sealed partial class SaveTextWriter
{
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
