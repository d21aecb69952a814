using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

// Math records by member name, and records and classes built by constructor or filled by name.
public static partial class SaveSystemDeserializer
{
    /// <summary>A math record read by member name: missing members are 0, members of another kind give the number their text spells, or 0.</summary>
    internal static object ReadMath(JsonElement node, MathKind kind) => kind switch
    {
        MathKind.Vector2 => DeserializeVector2(node),
        MathKind.Vector3 => DeserializeVector3(node),
        MathKind.Vector4 => DeserializeVector4(node),
        MathKind.Quaternion => DeserializeQuaternion(node),
        MathKind.Color => DeserializeColor(node),
        MathKind.Rect => DeserializeRect(node),
        _ => DeserializeBounds(node),
    };

    /// <summary>A math record other than a box, read by member name as <see cref="ReadMath"/> does, unboxed.</summary>
    internal static SaveValue ReadMathValue(JsonElement node, MathKind kind) => kind switch
    {
        MathKind.Vector2 => SaveValue.From(DeserializeVector2(node)),
        MathKind.Vector3 => SaveValue.From(DeserializeVector3(node)),
        MathKind.Vector4 => SaveValue.From(DeserializeVector4(node)),
        MathKind.Quaternion => SaveValue.From(DeserializeQuaternion(node)),
        MathKind.Color => SaveValue.From(DeserializeColor(node)),
        _ => SaveValue.From(DeserializeRect(node)),
    };

    internal static Vector2 DeserializeVector2(JsonElement node) => new(Member(node, "x"u8), Member(node, "y"u8));

    internal static Vector3 DeserializeVector3(JsonElement node) => new(Member(node, "x"u8), Member(node, "y"u8), Member(node, "z"u8));

    internal static Vector4 DeserializeVector4(JsonElement node) => new(Member(node, "x"u8), Member(node, "y"u8), Member(node, "z"u8), Member(node, "w"u8));

    internal static Quaternion DeserializeQuaternion(JsonElement node) => new(Member(node, "x"u8), Member(node, "y"u8), Member(node, "z"u8), Member(node, "w"u8));

    internal static Color DeserializeColor(JsonElement node) => new(Member(node, "r"u8), Member(node, "g"u8), Member(node, "b"u8), Member(node, "a"u8));

    internal static Rect DeserializeRect(JsonElement node) => new(Member(node, "x"u8), Member(node, "y"u8), Member(node, "width"u8), Member(node, "height"u8));

    /// <summary>A box read as its centre and extents (half sizes), as written.</summary>
    internal static Bounds DeserializeBounds(JsonElement node) => new()
    {
        Center = VectorMember(node, "center"u8),
        Extents = VectorMember(node, "extents"u8),
    };

    private static Vector3 VectorMember(JsonElement node, ReadOnlySpan<byte> name) =>
        TryGetMember(node, name, out var v) && v.ValueKind == JsonValueKind.Object
            ? DeserializeVector3(v)
            : default;

    /// <summary>The member named <paramref name="name"/> of an object node (the last one when the name repeats).</summary>
    private static bool TryGetMember(JsonElement node, ReadOnlySpan<byte> name, out JsonElement value)
    {
        value = default;
        try
        {
            return node.ValueKind == JsonValueKind.Object && node.TryGetProperty(name, out value);
        }
        catch (InvalidOperationException e)
        {
            throw new SaveDataException($"A member name holds a broken UTF-16 escape: {e.Message}", e);
        }
    }

    private static float Member(JsonElement node, ReadOnlySpan<byte> name)
    {
        if (!TryGetMember(node, name, out var v))
        {
            return 0f;
        }

        if (v.ValueKind == JsonValueKind.Number)
        {
            return (float)NumberOf(v);
        }

        return TextForm(v) is { } text && float.TryParse(text, NumberStyles.Float, NumberFormatInfo.InvariantInfo, out var f) ? f : 0f;
    }

    // ---------------------------------------------------------------- records and classes

    /// <summary>
    /// A record or class that is not a collection: built through its first constructor from the node's members
    /// by position (then filled by name unless every parameter name was matched by count), or zero-initialised
    /// and filled by name when it has no constructor.
    /// </summary>
    internal static object? DeserializeToCustom(JsonElement node, SaveTypeInfo info, ReadContext ctx)
    {
        if (IsAbsent(node))
        {
            return null;
        }

        var type = info.Type;
        if (type.IsInterface || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new SaveDataException($"Cannot create an instance of {type}: it is an interface or an abstract class.");
        }

        var ctor = info.Constructor;
        if (ctor is null)
        {
            var zero = RuntimeHelpers.GetUninitializedObject(type);
            if (node.ValueKind == JsonValueKind.Object && node.GetPropertyCount() > 0)
            {
                FillByName(zero, info.FieldGroups, node, ctx, live: false);
            }

            return zero;
        }

        if (ctor.Unusable is { } why)
        {
            throw new SaveDataException($"Cannot create an instance of {type}: {why}.");
        }

        var n = ctor.ParameterTypes.Length;
        int memberCount;
        switch (node.ValueKind)
        {
            case JsonValueKind.Object:
                memberCount = node.GetPropertyCount();
                break;
            case JsonValueKind.Array:
                memberCount = node.GetArrayLength();
                break;
            default:
                if (n > 0)
                {
                    throw new SaveDataException($"Cannot create {type} from a {node.ValueKind.ToString().ToLowerInvariant()} value: its first constructor takes {n} parameters.");
                }

                memberCount = 0;
                break;
        }

        if (n > memberCount)
        {
            throw new SaveDataException($"Cannot create {type}: its first constructor takes {n} parameters but the stored value has {memberCount} members.");
        }

        var args = n == 0 ? [] : new object?[n];
        if (node.ValueKind == JsonValueKind.Object)
        {
            var i = 0;
            foreach (var member in node.EnumerateObject())
            {
                if (i == n)
                {
                    break;
                }

                args[i] = Deserialize(member.Value, ctor.ParameterTypes[i], ctx);
                i++;
            }
        }
        else if (node.ValueKind == JsonValueKind.Array)
        {
            for (var i = 0; i < n; i++)
            {
                args[i] = Deserialize(node[i], ctor.ParameterTypes[i], ctx);
            }
        }

        object obj;
        try
        {
            obj = ctor.Invoke(args);
        }
        catch (TargetInvocationException e)
        {
            throw new SaveDataException($"Cannot create {type}: its constructor failed: {e.InnerException?.Message}", e.InnerException ?? e);
        }
        catch (Exception e) when (e is ArgumentException or MemberAccessException or NotSupportedException)
        {
            throw new SaveDataException($"Cannot create {type}: {e.Message}", e);
        }

        if (ctor.DistinctNameCount != memberCount)
        {
            FillByName(obj, info.FieldGroups, node, ctx, live: false);
        }

        return obj;
    }

    /// <summary>
    /// Fill by name: each member of an object node whose key names a public non-constant field of the target is
    /// read into that field; other members are ignored and a node that is not an object does nothing.
    /// <paramref name="live"/> says the target is existing state, whose changes wait until the read succeeds.
    /// </summary>
    internal static void FillByName(object? target, Dictionary<string, SaveField[]> groups, JsonElement node, ReadContext ctx, bool live)
    {
        if (node.ValueKind != JsonValueKind.Object || groups.Count == 0)
        {
            return;
        }

        var byChars = groups.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> name = stackalloc char[ShortName];
        foreach (var member in node.EnumerateObject())
        {
            var found = TryShortName(member, name, out var length) ? byChars.TryGetValue(name[..length], out var group) : groups.TryGetValue(NameOf(member), out group);
            if (found)
            {
                DeserializeClassMember(target, group!, member.Value, ctx, live);
            }
        }
    }

    /// <summary>Reads one member into the first field of its name group that takes it.</summary>
    internal static void DeserializeClassMember(object? filledObject, SaveField[] fieldInfos, JsonElement node, ReadContext ctx, bool live)
    {
        foreach (var field in fieldInfos)
        {
            var target = field.IsStatic ? null : filledObject;
            var fieldInfo = field.TypeInfo;
            if (node.ValueKind == JsonValueKind.Object && !fieldInfo.IsDictionaryTarget)
            {
                if (fieldInfo.Category == SaveCategory.MathRecord)
                {
                    var assigned = fieldInfo.Math == MathKind.Bounds
                        ? Assign(field, target, ReadMath(node, fieldInfo.Math), ctx, live)
                        : Assign(field, target, ReadMathValue(node, fieldInfo.Math), ctx, live);
                    if (assigned)
                    {
                        return;
                    }

                    continue;
                }

                if (!field.FieldType.IsValueType && (target is not null || field.IsStatic) && field.GetValue(target) is { } current)
                {
                    FillByName(current, SaveTypeInfo.Of(current.GetType()).FieldGroups, node, ctx, live || field.IsStatic);
                    return;
                }
            }

            if (fieldInfo.Category == SaveCategory.Primitive)
            {
                // Read unboxed (the same conversion as the boxed read).
                if (TryReadPrimitive(node, fieldInfo.Primitive, out var primitive) && Assign(field, target, primitive, ctx, live))
                {
                    return;
                }

                continue;
            }

            var value = Deserialize(node, fieldInfo, ctx);
            if (value is not null && Assign(field, target, value, ctx, live))
            {
                return;
            }
        }
    }

    private static bool Assign(SaveField field, object? target, in SaveValue value, ReadContext ctx, bool live)
    {
        if (!field.CanAssign)
        {
            return false;
        }

        if (live || field.IsStatic)
        {
            ctx.Defer(field, target, value);
        }
        else
        {
            field.SetValue(target, value);
        }

        return true;
    }

    private static bool Assign(SaveField field, object? target, object value, ReadContext ctx, bool live)
    {
        if (!field.CanAssign)
        {
            return false;
        }

        if (live || field.IsStatic)
        {
            ctx.Defer(field, target, value);
        }
        else
        {
            field.SetValue(target, value);
        }

        return true;
    }
}
