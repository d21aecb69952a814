using System.Text.Json;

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
public static partial class SaveSystemDeserializer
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
        var ctx = ReadContext.Rent();
        try
        {
            var value = Deserialize(parsed.Root, targetType, ctx);
            ctx.Apply();
            return value;
        }
        finally
        {
            ctx.Return();
        }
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
        var ctx = ReadContext.Rent();
        try
        {
            FillByName(null, SaveTypeInfo.Of(saveClassType).StaticFieldGroups, parsed.Root, ctx, live: true);
            ctx.Apply();
        }
        finally
        {
            ctx.Return();
        }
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
        var ctx = ReadContext.Rent();
        try
        {
            FillByName(target, SaveTypeInfo.Of(target.GetType()).FieldGroups, parsed.Root, ctx, live: true);
            ctx.Apply();
        }
        finally
        {
            ctx.Return();
        }
    }

    // ---------------------------------------------------------------- dispatch

    internal static bool IsAbsent(JsonElement node) => node.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined;

    internal static object? Deserialize(JsonElement node, Type targetType, ReadContext ctx)
    {
        if (IsAbsent(node))
        {
            return null;
        }

        return targetType == typeof(object) ? DeserializeToObject(node) : Deserialize(node, SaveTypeInfo.Of(targetType), ctx);
    }

    /// <summary>As <see cref="Deserialize(JsonElement, Type, ReadContext)"/>, for a type whose description is at hand.</summary>
    internal static object? Deserialize(JsonElement node, SaveTypeInfo info, ReadContext ctx)
    {
        if (IsAbsent(node))
        {
            return null;
        }

        if (info.Type == typeof(object))
        {
            return DeserializeToObject(node);
        }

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
}
