/*
 * Rebuilds collections from parsed JSON when their types are known only at run time. Two entry
 * points switch on the kind that SaveTypeInfo holds for the target, make the container by
 * reflection or hand the node to the type's own reader, then pass it to a feeding method. The
 * feeders call back into Deserialize for each element or value, so nested collections recurse with
 * the same ReadContext. JSON member names are text, so dictionary keys go through ConvertKey
 * first. A node of the wrong JSON kind feeds nothing, while a key or none value that does not fit
 * throws SaveDataException.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Tovenrik.Utilities.Save;

// Lists, arrays, sets and dictionaries, with their keys read back from text.
public static partial class SaveSystemDeserializer
{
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
                // A typed reader, when the type has one, takes the whole node; the reflection path
                // is only the fallback, so a change to element handling here does not reach types
                // read that way.
                return info.TypedCollectionReader is { } typed ? typed(node, ctx) : DeserializeToGenericList(node, info.ElementType!, ctx);
            case ListKind.GenericSet:
            case ListKind.ConcreteCollection:
                var element = info.ElementType!;
                // A set target always becomes a HashSet of the element type, whatever type was
                // declared, while a concrete collection is made as its own type and so needs a
                // parameterless constructor. Neither has to implement IList, hence the add
                // delegate instead of FeedList.
                var collection = info.ListKind == ListKind.GenericSet
                    ? Activator.CreateInstance(typeof(HashSet<>).MakeGenericType(element))!
                    : Activator.CreateInstance(info.Type)!;
                var add = CollectionAdders.For(element);
                FeedElements(node, element, ctx, v => add(collection, v));
                return collection;
            case ListKind.Queue:
            case ListKind.Stack:
                // Both kinds are filled through their constructor that takes a sequence, so the
                // elements are gathered in a list first.
                var items = DeserializeToGenericList(node, info.ElementType!, ctx);
                if (info.ListKind == ListKind.Stack)
                {
                    // The constructor pushes in list order, leaving the last item on top.
                    // Reversing makes the first saved element the top: [3,2,1] becomes 1,2,3, and
                    // 3 is popped first. The adapter wraps the list without copying, so the
                    // reversal happens in items itself.
                    ArrayList.Adapter(items).Reverse();
                }

                return Activator.CreateInstance(info.Type, items);
            default:
                return null;
        }
    }

    internal static IList DeserializeToGenericList(JsonElement node, Type elementType, ReadContext ctx)
    {
        // The length only presizes the list. GetArrayLength throws on anything but an array, so
        // other nodes take capacity 0 and end as an empty list, not null.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), node.ValueKind == JsonValueKind.Array ? node.GetArrayLength() : 0)!;
        FeedList(list, node, elementType, ctx);
        return list;
    }

    internal static Array DeserializeToArray(JsonElement node, Type elementType, ReadContext ctx)
    {
        // Goes through a list so that elements get the same none check as in other collections;
        // the array is then made at the final count.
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
            // Stops a none value from reaching a type that cannot hold it. Elements before it have
            // already been added, so a caller that passed in its own list keeps them after the
            // throw.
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
                return info.TypedCollectionReader is { } typed ? typed(node, ctx) : DeserializeToGenericDictionary(node, info.KeyType!, info.ValueType!, ctx);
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
        // Both routes are meant to set by key, not add. Different texts can convert to one key:
        // with int keys, "1" and "01" are both 1, and the later member's value stays.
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
        // Object keys stay text too, so "1" comes back as a string and not as a number.
        if (keyType == typeof(string) || keyType == typeof(object))
        {
            return text;
        }

        var info = SaveTypeInfo.Of(keyType);
        // Invariant format keeps "1.5" readable on a machine whose culture uses a decimal comma.
        var inv = NumberFormatInfo.InvariantInfo;
        object? key = null;
        if (info.Category == SaveCategory.Enum)
        {
            var u = info.EnumUnderlying!;
            // Enumeration keys are read as numbers, so a member's name fails. For a uint base the
            // int range is tried first, then uint: "-1" narrows to int -1 and is recast to
            // 4294967295, while "4294967295" misses int and is taken as uint.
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
                // Parsed apart from the other integers because values above long.MaxValue, such as
                // 18446744073709551615, would fail the long parse in the default branch.
                case PrimitiveKind.UInt64 or PrimitiveKind.UIntPtr when ulong.TryParse(text, NumberStyles.Integer, inv, out var ul):
                    // The object cast keeps the two branches from being unified as ulong, which
                    // would box a nuint key as the wrong type.
                    key = info.Primitive == PrimitiveKind.UInt64 ? ul : (object)(nuint)ul;
                    break;
                // Number style takes group separators but no exponent: "1,000" reads as 1000, and
                // "1E3" fails here though a float key accepts it.
                case PrimitiveKind.Decimal when decimal.TryParse(text, NumberStyles.Number, inv, out var m):
                    key = m;
                    break;
                // Catches these kinds when their guard failed, so they do not fall to the integer
                // parse below. A char key "12" stops here with key still null and is refused at
                // the end.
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

        // Every failed parse above leaves key null and ends in this one throw, so a new case only
        // has to leave it unset to refuse a text.
        return key ?? throw new SaveDataException($"The dictionary key \"{text}\" does not fit the key type {keyType}.");
    }
}
