using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using KitchenFling.Engine;

namespace Tovenrik.Utilities.Save;

/// <summary>
/// Reads save texts back into values, objects and the class-level fields of save classes. The text is parsed
/// with System.Text.Json's document model (empty elements are skipped: [1,,2], [,1], {"a":1,,"b":2} and a comma
/// before a closing bracket or brace) and the tree is walked against the target's type description. Integer
/// literals are read exactly, all 64 bits; decimals exactly, with their scale.
/// </summary>
/// <remarks>
/// The reader is lenient: a member whose value does not convert (wrong kind of node, an integer out of range,
/// a fraction for an integer) leaves its field as it was, members that name no field are ignored, and fields
/// with no member keep their values. A nested object field that already holds an object is filled in place;
/// list and dictionary fields receive new collections.
/// <para>
/// The read fails with the JSON reader's <see cref="JsonException"/> for malformed text, and with a
/// <see cref="SaveDataException"/> for a fraction given to an enumeration (also logged), a none element for a
/// list of a value type or a none value for a dictionary of a value type, a dictionary key that does not fit the
/// key type, a custom type whose first constructor has more parameters than the node has members or is given a
/// number, string or boolean, a type that cannot be created, and a string with a broken UTF-16 escape.
/// </para>
/// <para>
/// Filling a save class (<see cref="DeserializeType"/>) is all or nothing: the whole text is read first and the
/// class-level fields (and the objects filled in place) change only when the read has succeeded.
/// </para>
/// All members are stateless; a read touches only the target it fills.
/// </remarks>
public static class SaveSystemDeserializer
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        MaxDepth = SaveTextWriter.MaxDepth,
    };

    /// <summary>Reads <paramref name="jsonString"/> as a value of <paramref name="targetType"/>; none for a value that does not convert.</summary>
    /// <exception cref="ArgumentNullException">The text is none.</exception>
    /// <exception cref="ArgumentException">The text holds nothing or a JSON null (parameter "node").</exception>
    public static object? Deserialize(string jsonString, Type targetType)
    {
        ArgumentNullException.ThrowIfNull(jsonString);
        ArgumentNullException.ThrowIfNull(targetType);
        using var parsed = ParsedText.Parse(jsonString);
        var ctx = new ReadContext();
        var value = Deserialize(parsed.Root, targetType, ctx);
        ctx.Apply();
        return value;
    }

    /// <summary>Reads <paramref name="jsonString"/> as a value of <typeparamref name="T"/>, or the default when it does not convert.</summary>
    public static T? Deserialize<T>(string jsonString) => Deserialize(jsonString, typeof(T)) is T value ? value : default;

    /// <summary>
    /// Fills the public, non-constant class-level fields of <paramref name="saveClassType"/> by name from the
    /// object in <paramref name="jsonString"/>. Nothing changes unless the whole read succeeds.
    /// </summary>
    public static void DeserializeType(string jsonString, Type saveClassType)
    {
        ArgumentNullException.ThrowIfNull(jsonString);
        ArgumentNullException.ThrowIfNull(saveClassType);
        using var parsed = ParsedText.Parse(jsonString);
        var ctx = new ReadContext();
        FillByName(null, SaveTypeInfo.Of(saveClassType).StaticFieldGroups, parsed.Root, ctx, live: true);
        ctx.Apply();
    }

    /// <summary>
    /// Fills the public, non-constant fields of <paramref name="target"/> (class-level ones included) by name
    /// from the object in <paramref name="jsonString"/>, all or nothing like <see cref="DeserializeType"/>.
    /// </summary>
    public static void DeserializeInto(string jsonString, object target)
    {
        ArgumentNullException.ThrowIfNull(jsonString);
        ArgumentNullException.ThrowIfNull(target);
        using var parsed = ParsedText.Parse(jsonString);
        var ctx = new ReadContext();
        FillByName(target, SaveTypeInfo.Of(target.GetType()).FieldGroups, parsed.Root, ctx, live: true);
        ctx.Apply();
    }

    // ---------------------------------------------------------------- dispatch

    internal static bool IsAbsent(JsonElement node) => node.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined;

    internal static object? Deserialize(JsonElement node, Type targetType, ReadContext ctx)
    {
        if (IsAbsent(node))
        {
            return null;
        }

        if (targetType == typeof(object))
        {
            return DeserializeToObject(node);
        }

        var info = SaveTypeInfo.Of(targetType);
        if (info.Underlying is not null)
        {
            info = SaveTypeInfo.Of(info.Underlying);
        }

        if (info.Type.IsValueType)
        {
            return info.Category switch
            {
                SaveCategory.Enum => DeserializeToEnum(node, info),
                SaveCategory.Primitive => DeserializeToPrimitive(node, info.Primitive),
                _ => DeserializeToCustom(node, info, ctx),
            };
        }

        if (info.Category == SaveCategory.String)
        {
            return TextForm(node);
        }

        if (info.ListKind is not ListKind.None)
        {
            return DeserializeToIList(node, info, ctx);
        }

        if (info.IsDictionaryTarget)
        {
            return DeserializeToIDictionary(node, info, ctx);
        }

        return DeserializeToCustom(node, info, ctx);
    }

    /// <summary>Untyped values: arrays of untyped values, bool, double, dictionaries from text to untyped values, text.</summary>
    internal static object? DeserializeToObject(JsonElement node)
    {
        switch (node.ValueKind)
        {
            case JsonValueKind.Array:
                var array = new object?[node.GetArrayLength()];
                var i = 0;
                foreach (var element in node.EnumerateArray())
                {
                    array[i++] = DeserializeToObject(element);
                }

                return array;
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                return NumberOf(node);
            case JsonValueKind.Object:
                var dictionary = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var member in node.EnumerateObject())
                {
                    dictionary[NameOf(member)] = DeserializeToObject(member.Value);
                }

                return dictionary;
            case JsonValueKind.String:
                return TextOf(node);
            default:
                return null;
        }
    }

    // ---------------------------------------------------------------- enumerations and primitives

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
    internal static object? DeserializeToPrimitive(JsonElement node, PrimitiveKind kind)
    {
        switch (kind)
        {
            case PrimitiveKind.Bool:
                return node.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => null,
                };
            case PrimitiveKind.Single:
                return node.ValueKind == JsonValueKind.Number ? (float)NumberOf(node)
                    : NonFiniteOf(node) is { } f ? (float)f : null;
            case PrimitiveKind.Double:
                return node.ValueKind == JsonValueKind.Number ? NumberOf(node) : NonFiniteOf(node);
            case PrimitiveKind.Char:
                return node.ValueKind == JsonValueKind.String && TextOf(node) is { Length: 1 } s ? s[0] : null;
            case PrimitiveKind.Decimal:
                return node.ValueKind == JsonValueKind.Number && node.TryGetDecimal(out var m) ? m : null;
            case PrimitiveKind.UInt64 or PrimitiveKind.UIntPtr when node.ValueKind == JsonValueKind.Number && node.TryGetUInt64(out var u):
                return kind == PrimitiveKind.UInt64 ? u : u <= nuint.MaxValue ? (nuint)u : null;
            case PrimitiveKind.None:
                return null;
        }

        if (node.ValueKind != JsonValueKind.Number || IntegerOf(node) is not { } v)
        {
            return null;
        }

        return TryNarrow(v, TypeOfKind(kind), out var result) ? result : null;
    }

    private static Type TypeOfKind(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Byte => typeof(byte),
        PrimitiveKind.SByte => typeof(sbyte),
        PrimitiveKind.Int16 => typeof(short),
        PrimitiveKind.UInt16 => typeof(ushort),
        PrimitiveKind.Int32 => typeof(int),
        PrimitiveKind.UInt32 => typeof(uint),
        PrimitiveKind.Int64 => typeof(long),
        PrimitiveKind.UInt64 => typeof(ulong),
        PrimitiveKind.IntPtr => typeof(nint),
        _ => typeof(nuint),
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

    // ---------------------------------------------------------------- math records by member name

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

    internal static Vector2 DeserializeVector2(JsonElement node) => new(Member(node, "x"), Member(node, "y"));

    internal static Vector3 DeserializeVector3(JsonElement node) => new(Member(node, "x"), Member(node, "y"), Member(node, "z"));

    internal static Vector4 DeserializeVector4(JsonElement node) => new(Member(node, "x"), Member(node, "y"), Member(node, "z"), Member(node, "w"));

    internal static Quaternion DeserializeQuaternion(JsonElement node) => new(Member(node, "x"), Member(node, "y"), Member(node, "z"), Member(node, "w"));

    internal static Color DeserializeColor(JsonElement node) => new(Member(node, "r"), Member(node, "g"), Member(node, "b"), Member(node, "a"));

    internal static Rect DeserializeRect(JsonElement node) => new(Member(node, "x"), Member(node, "y"), Member(node, "width"), Member(node, "height"));

    /// <summary>A box read as its centre and extents (half sizes), as written.</summary>
    internal static Bounds DeserializeBounds(JsonElement node) => new()
    {
        center = VectorMember(node, "center"),
        extents = VectorMember(node, "extents"),
    };

    private static Vector3 VectorMember(JsonElement node, string name) =>
        TryGetMember(node, name, out var v) && v.ValueKind == JsonValueKind.Object
            ? DeserializeVector3(v)
            : default;

    /// <summary>The member named <paramref name="name"/> of an object node (the last one when the name repeats).</summary>
    private static bool TryGetMember(JsonElement node, string name, out JsonElement value)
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

    private static float Member(JsonElement node, string name)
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

        foreach (var member in node.EnumerateObject())
        {
            if (groups.TryGetValue(NameOf(member), out var group))
            {
                DeserializeClassMember(target, group, member.Value, ctx, live);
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
                    if (Assign(field, target, ReadMath(node, fieldInfo.Math), ctx, live))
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

            var value = Deserialize(node, field.FieldType, ctx);
            if (value is not null && Assign(field, target, value, ctx, live))
            {
                return;
            }
        }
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

    // ---------------------------------------------------------------- lists

    /// <summary>Arrays, lists and sets from an array node; a list-like type the reader cannot build gives none.</summary>
    internal static object? DeserializeToIList(JsonElement node, SaveTypeInfo info, ReadContext ctx)
    {
        switch (info.ListKind)
        {
            case ListKind.UntypedArray:
                return DeserializeToArray(node, typeof(object), ctx);
            case ListKind.Array:
                return DeserializeToArray(node, info.ElementType!, ctx);
            case ListKind.UntypedList:
                return DeserializeToGenericList(node, typeof(object), ctx);
            case ListKind.ArrayList:
                var arrayList = new ArrayList();
                FeedList(arrayList, node, typeof(object), ctx);
                return arrayList;
            case ListKind.GenericList:
                return DeserializeToGenericList(node, info.ElementType!, ctx);
            case ListKind.GenericSet:
            case ListKind.ConcreteCollection:
                var element = info.ElementType!;
                var collection = info.ListKind == ListKind.GenericSet
                    ? Activator.CreateInstance(typeof(HashSet<>).MakeGenericType(element))!
                    : Activator.CreateInstance(info.Type)!;
                var add = CollectionAdders.For(element);
                FeedElements(node, element, ctx, v => add(collection, v));
                return collection;
            case ListKind.Queue:
            case ListKind.Stack:
                var items = DeserializeToGenericList(node, info.ElementType!, ctx);
                if (info.ListKind == ListKind.Stack)
                {
                    ArrayList.Adapter(items).Reverse();
                }

                return Activator.CreateInstance(info.Type, items);
            default:
                return null;
        }
    }

    internal static IList DeserializeToGenericList(JsonElement node, Type elementType, ReadContext ctx)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), node.ValueKind == JsonValueKind.Array ? node.GetArrayLength() : 0)!;
        FeedList(list, node, elementType, ctx);
        return list;
    }

    internal static Array DeserializeToArray(JsonElement node, Type elementType, ReadContext ctx)
    {
        var list = DeserializeToGenericList(node, elementType, ctx);
        var array = Array.CreateInstance(elementType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    /// <summary>Appends every element of an array node, read as the element type; a node that is not an array adds nothing.</summary>
    internal static void FeedList(IList list, JsonElement node, Type elementType, ReadContext ctx) =>
        FeedElements(node, elementType, ctx, v => list.Add(v));

    private static void FeedElements(JsonElement node, Type elementType, ReadContext ctx, Action<object?> add)
    {
        if (node.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        var elementInfo = SaveTypeInfo.Of(elementType);
        foreach (var element in node.EnumerateArray())
        {
            var value = Deserialize(element, elementType, ctx);
            if (value is null && !elementInfo.CanBeNone)
            {
                throw new SaveDataException($"A list of {elementType} cannot take a none element.");
            }

            add(value);
        }
    }

    // ---------------------------------------------------------------- dictionaries

    internal static bool IsDictionary(Type type) => SaveTypeInfo.Of(type).IsDictionaryTarget;

    /// <summary>A new dictionary filled from an object node; a dictionary type the reader cannot build gives none.</summary>
    internal static object? DeserializeToIDictionary(JsonElement node, SaveTypeInfo info, ReadContext ctx)
    {
        switch (info.DictionaryKind)
        {
            case DictionaryKind.UntypedInterface:
                var untyped = new Dictionary<string, object?>(StringComparer.Ordinal);
                FeedDictionary(untyped, node, typeof(string), typeof(object), ctx);
                return untyped;
            case DictionaryKind.Hashtable:
                var table = new Hashtable();
                FeedDictionary(table, node, typeof(string), typeof(object), ctx);
                return table;
            case DictionaryKind.Generic:
                return DeserializeToGenericDictionary(node, info.KeyType!, info.ValueType!, ctx);
            case DictionaryKind.Concrete:
                var dictionary = Activator.CreateInstance(info.Type)!;
                FeedDictionary(dictionary, node, info.KeyType!, info.ValueType!, ctx);
                return dictionary;
            default:
                return null;
        }
    }

    internal static object DeserializeToGenericDictionary(JsonElement node, Type keyType, Type valueType, ReadContext ctx)
    {
        var dictionary = Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
        FeedDictionary(dictionary, node, keyType, valueType, ctx);
        return dictionary;
    }

    /// <summary>
    /// Adds every member of an object node: the key converted to the key type (a key that does not fit fails
    /// the read), the value read as the value type. A later member with the same key replaces an earlier one.
    /// </summary>
    internal static void FeedDictionary(object dictionary, JsonElement node, Type keyType, Type valueType, ReadContext ctx)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        var valueInfo = SaveTypeInfo.Of(valueType);
        Action<object, object?> set = dictionary is IDictionary plain
            ? (k, v) => plain[k] = v
            : DictionarySetters.For(keyType, valueType, dictionary);
        foreach (var member in node.EnumerateObject())
        {
            var key = ConvertKey(NameOf(member), keyType);
            var value = Deserialize(member.Value, valueType, ctx);
            if (value is null && !valueInfo.CanBeNone)
            {
                throw new SaveDataException($"A dictionary of {valueType} values cannot take a none value (key \"{member.Name}\").");
            }

            set(key, value);
        }
    }

    /// <summary>
    /// A dictionary key from its text: text keys as they stand; integer, enumeration, float, bool and character
    /// keys parsed from the text the writer gives them. Any other key type, or a text that does not parse, fails.
    /// </summary>
    internal static object ConvertKey(string text, Type keyType)
    {
        if (keyType == typeof(string) || keyType == typeof(object))
        {
            return text;
        }

        var info = SaveTypeInfo.Of(keyType);
        var inv = NumberFormatInfo.InvariantInfo;
        object? key = null;
        if (info.Category == SaveCategory.Enum)
        {
            var u = info.EnumUnderlying!;
            if (long.TryParse(text, NumberStyles.Integer, inv, out var v) &&
                (TryNarrow(v, u == typeof(uint) ? typeof(int) : u, out var raw) || TryNarrow(v, u, out raw)))
            {
                key = Enum.ToObject(keyType, u == typeof(uint) && raw is int signed ? unchecked((uint)signed) : raw);
            }
        }
        else if (info.Category == SaveCategory.Primitive)
        {
            switch (info.Primitive)
            {
                case PrimitiveKind.Single when float.TryParse(text, NumberStyles.Float, inv, out var f):
                    key = f;
                    break;
                case PrimitiveKind.Double when double.TryParse(text, NumberStyles.Float, inv, out var d):
                    key = d;
                    break;
                case PrimitiveKind.Bool when bool.TryParse(text, out var b):
                    key = b;
                    break;
                case PrimitiveKind.Char when text.Length == 1:
                    key = text[0];
                    break;
                case PrimitiveKind.UInt64 or PrimitiveKind.UIntPtr when ulong.TryParse(text, NumberStyles.Integer, inv, out var ul):
                    key = info.Primitive == PrimitiveKind.UInt64 ? ul : (object)(nuint)ul;
                    break;
                case PrimitiveKind.Decimal when decimal.TryParse(text, NumberStyles.Number, inv, out var m):
                    key = m;
                    break;
                case PrimitiveKind.Single or PrimitiveKind.Double or PrimitiveKind.Bool or PrimitiveKind.Char or PrimitiveKind.UInt64 or PrimitiveKind.UIntPtr or PrimitiveKind.Decimal:
                    break;
                default:
                    if (long.TryParse(text, NumberStyles.Integer, inv, out var l) && TryNarrow(l, keyType, out var narrowed))
                    {
                        key = narrowed;
                    }

                    break;
            }
        }
        else
        {
            throw new SaveDataException($"Dictionary keys of type {keyType} cannot be read; only integer, enumeration, float, bool, character and text keys can.");
        }

        return key ?? throw new SaveDataException($"The dictionary key \"{text}\" does not fit the key type {keyType}.");
    }

    // ---------------------------------------------------------------- parsing

    /// <summary>A parsed text: the document over the text's UTF-8 bytes (from a pooled buffer) and its root node.</summary>
    private readonly struct ParsedText : IDisposable
    {
        private readonly JsonDocument document;
        private readonly byte[] buffer;

        private ParsedText(JsonDocument document, byte[] buffer)
        {
            this.document = document;
            this.buffer = buffer;
        }

        public JsonElement Root => document.RootElement;

        /// <summary>
        /// Parses the text. Broken UTF-16 in the text becomes U+FFFD, as it does when the store writes it.
        /// A text that holds nothing or a JSON null fails with an argument error naming "node".
        /// </summary>
        public static ParsedText Parse(string text)
        {
            if (IsJsonWhitespace(text))
            {
                throw new ArgumentException("The save text holds no JSON value.", "node");
            }

            var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
            JsonDocument document;
            try
            {
                var length = DropEmptyElements(buffer.AsSpan(0, Encoding.UTF8.GetBytes(text, buffer)));
                document = JsonDocument.Parse(buffer.AsMemory(0, length), Options);
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(buffer);
                throw;
            }

            var parsed = new ParsedText(document, buffer);
            if (document.RootElement.ValueKind == JsonValueKind.Null)
            {
                parsed.Dispose();
                throw new ArgumentException("The save text holds a JSON null.", "node");
            }

            return parsed;
        }

        public void Dispose()
        {
            document.Dispose();
            ArrayPool<byte>.Shared.Return(buffer);
        }

        /// <summary>
        /// Skips empty elements: outside strings, a comma that follows "[", "{" or another comma (whitespace between
        /// them aside) is removed in place, so [1,,2] reads as [1,2], [,1] as [1] and {"a":1,,"b":2} as two members.
        /// A comma before a closing bracket is left to the reader's trailing-comma option. Returns the new length.
        /// </summary>
        private static int DropEmptyElements(Span<byte> utf8)
        {
            var write = 0;
            var inString = false;
            var escaped = false;
            byte lastSignificant = 0;
            foreach (var b in utf8)
            {
                if (inString)
                {
                    if (escaped)
                    {
                        escaped = false;
                    }
                    else if (b == (byte)'\\')
                    {
                        escaped = true;
                    }
                    else if (b == (byte)'"')
                    {
                        inString = false;
                    }
                }
                else if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
                {
                    utf8[write++] = b;
                    continue;
                }
                else if (b == (byte)',' && lastSignificant is (byte)'[' or (byte)'{' or (byte)',')
                {
                    continue;
                }
                else if (b == (byte)'"')
                {
                    inString = true;
                }

                lastSignificant = b;
                utf8[write++] = b;
            }

            return write;
        }

        private static bool IsJsonWhitespace(string text)
        {
            foreach (var c in text)
            {
                if (c is not (' ' or '\t' or '\n' or '\r'))
                {
                    return false;
                }
            }

            return true;
        }
    }
}

/// <summary>The assignments of one read that wait until the read has succeeded.</summary>
internal sealed class ReadContext
{
    private readonly List<(SaveField Field, object? Target, object? Value)> pending = new();

    public void Defer(SaveField field, object? target, object? value) => pending.Add((field, target, value));

    /// <summary>Makes the waiting assignments, in the order they were read.</summary>
    public void Apply()
    {
        foreach (var (field, target, value) in pending)
        {
            field.SetValue(target, value);
        }

        pending.Clear();
    }
}

/// <summary>Cached Add calls for collections of a given element type.</summary>
internal static class CollectionAdders
{
    private static readonly ConcurrentDictionary<Type, Action<object, object?>> Cache = new();

    public static Action<object, object?> For(Type element) => Cache.GetOrAdd(element, static e =>
        typeof(CollectionAdders).GetMethod(nameof(Add), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(e).CreateDelegate<Action<object, object?>>());

    private static void Add<T>(object collection, object? value) => ((ICollection<T>)collection).Add((T)value!);
}

/// <summary>Cached entry setters for dictionaries that have only the generic dictionary interface.</summary>
internal static class DictionarySetters
{
    private static readonly ConcurrentDictionary<(Type, Type), Action<object, object, object?>> Cache = new();

    public static Action<object, object?> For(Type key, Type value, object dictionary)
    {
        var setter = Cache.GetOrAdd((key, value), static kv =>
            typeof(DictionarySetters).GetMethod(nameof(Set), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(kv.Item1, kv.Item2).CreateDelegate<Action<object, object, object?>>());
        return (k, v) => setter(dictionary, k, v);
    }

    private static void Set<TKey, TValue>(object dictionary, object key, object? value) =>
        ((IDictionary<TKey, TValue>)dictionary)[(TKey)key] = (TValue)value!;
}
