using System.Collections;
using System.Numerics;
using System.Reflection;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

/// <summary>
/// Writes the public fields of a save class, or of any object, as one line of JSON text: no whitespace
/// outside string values, members "name":value joined by ",", fields that hold none left out.
/// Floats use the general format with 7 significant digits, doubles with 15 (the few next to the largest
/// double, which 15 digits would round past it, in their shortest exact form), "." as decimal point on every
/// device; NaN and the infinities are written as the quoted words "NaN", "Infinity" and "-Infinity". Integers
/// of every width are written with all their digits, decimals with all their digits and their scale.
/// Enumerations are their 32-bit numeric value; math records use the member names x, y, z, w / r, g, b, a /
/// x, y, width, height / center, extents. Dictionary keys are string values ("5" for the integer key 5).
/// </summary>
/// <remarks>
/// Writing fails with a <see cref="SaveDataException"/> when a collection holds a none element or a dictionary
/// a none value, when an enumeration is not stored in 32 bits, when a save class has a per-object field, and
/// when values nest deeper than <see cref="MaxDepth"/> levels (data that holds itself). All members are
/// stateless and thread-safe as long as the data does not change while it is written.
/// </remarks>
public static class SaveSystemSerializer
{
    /// <summary>Deepest nesting of objects and arrays in a save text, the save class's own object included.</summary>
    public const int MaxDepth = SaveTextWriter.MaxDepth;

    /// <summary>The class form: the object form over the public fields of <paramref name="type"/>, read at class level.</summary>
    public static string SerializeType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var w = SaveTextWriter.Rent();
        try
        {
            w.WriteFields(SaveTypeInfo.Of(type), null, classForm: true);
            return w.Finish();
        }
        catch
        {
            w.Return();
            throw;
        }
    }

    /// <summary>The object form over the public fields, class-level and per-object, of <paramref name="targetObj"/>'s type.</summary>
    public static string Serialize(object targetObj)
    {
        ArgumentNullException.ThrowIfNull(targetObj);
        return Write(w => w.WriteFields(SaveTypeInfo.Of(targetObj.GetType()), targetObj, classForm: false));
    }

    /// <summary>The object form over the given fields of <paramref name="targetObj"/> (none for class-level fields).</summary>
    public static string SerializeFields(IEnumerable<FieldInfo> fieldInfos, object? targetObj)
    {
        ArgumentNullException.ThrowIfNull(fieldInfos);
        return Write(w =>
        {
            w.Enter(targetObj?.GetType() ?? typeof(object));
            w.Builder.Append('{');
            var any = false;
            foreach (var f in fieldInfos)
            {
                if (!f.IsLiteral)
                {
                    any |= Cached(f).Writer.Write(f.IsStatic ? null : targetObj, w, any);
                }
            }

            w.Builder.Append('}');
            w.Exit();
        });
    }

    /// <summary>One member, "name":value, or the empty text when the field holds none.</summary>
    public static string SerializeField(object? obj, FieldInfo fieldInfo)
    {
        ArgumentNullException.ThrowIfNull(fieldInfo);
        return Write(w => Cached(fieldInfo).Writer.Write(fieldInfo.IsStatic ? null : obj, w, false));
    }

    /// <summary>Any value by its run-time type; a none value fails (it can only stand for a collection element).</summary>
    public static string SerializeObject(object obj) => Write(w => w.WriteObject(obj));

    /// <summary>A collection body: "[" + elements + "]", or "{" + entries + "}" for a dictionary.</summary>
    public static string SerializeEnumerable(IEnumerable enumerable)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        return Write(w =>
        {
            if (enumerable is IDictionary d)
            {
                w.WriteDictionary(d);
            }
            else
            {
                w.WriteEnumerable(enumerable);
            }
        });
    }

    /// <summary>One dictionary entry: the key as a string value, ":", the value.</summary>
    public static string SerializeDictionaryEntry(DictionaryEntry entry) => Write(w => w.WriteDictionaryEntry(entry.Key, entry.Value));

    /// <summary>A string value with its quotes, double quotes, backslashes and control characters escaped.</summary>
    public static string SerializeString(string stringValue) => SaveTextWriter.EncodeString(stringValue ?? string.Empty);

    public static string SerializeBool(bool boolValue) => boolValue ? "true" : "false";

    public static string SerializeVector2(Vector2 value) => Write(w => w.WriteVector2(value));

    public static string SerializeVector3(Vector3 value) => Write(w => w.WriteVector3(value));

    public static string SerializeVector4(Vector4 value) => Write(w => w.WriteVector4(value));

    public static string SerializeQuaternion(Quaternion value) => Write(w => w.WriteQuaternion(value));

    public static string SerializeColor(Color value) => Write(w => w.WriteColor(value));

    public static string SerializeRect(Rect value) => Write(w => w.WriteRect(value));

    public static string SerializeBounds(Bounds value) => Write(w => w.WriteBounds(value));

    /// <summary>The described field for a field of a described type (with its compiled writer), else a new description.</summary>
    private static SaveField Cached(FieldInfo field)
    {
        var owner = field.ReflectedType ?? field.DeclaringType;
        if (owner is not null)
        {
            foreach (var f in SaveTypeInfo.Of(owner).Fields)
            {
                if (f.Info == field)
                {
                    return f;
                }
            }
        }

        return new SaveField(field, field.Name);
    }

    private static string Write(Action<SaveTextWriter> body)
    {
        var w = SaveTextWriter.Rent();
        try
        {
            body(w);
            return w.Finish();
        }
        catch
        {
            w.Return();
            throw;
        }
    }
}
