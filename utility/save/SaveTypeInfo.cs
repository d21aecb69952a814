using System.Collections.Concurrent;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

/// <summary>
/// The run-time description of a type that can appear in saved data: its category, its public fields in
/// declaration order, its first constructor, and the element, key, value or underlying types. Built once
/// per type from reflection and cached with compiled accessors, so writing and reading do no repeated lookups.
/// </summary>
internal sealed class SaveTypeInfo
{
    private static readonly ConcurrentDictionary<Type, SaveTypeInfo> Cache = new();

    private SaveField[]? _fields;
    private SaveField[]? _staticFields;
    private Dictionary<string, SaveField[]>? _fieldGroups;
    private Dictionary<string, SaveField[]>? _staticFieldGroups;
    private SaveConstructor? _constructor;
    private volatile bool _constructorResolved;
    private Action<SaveTextWriter, object>? _boxedWriter;
    private object? _zeroValue;
    private volatile bool _zeroResolved;
    private Func<System.Text.Json.JsonElement, ReadContext, object>? _typedReader;
    private volatile bool _typedReaderResolved;

    private SaveTypeInfo(Type type)
    {
        Type = type;
        FullName = FullNameOf(type);
        Underlying = Nullable.GetUnderlyingType(type);
        if (type.IsEnum)
        {
            Category = SaveCategory.Enum;
            EnumUnderlying = Enum.GetUnderlyingType(type);
        }
        else if (type.IsPrimitive)
        {
            Category = SaveCategory.Primitive;
            Primitive = PrimitiveOf(type);
        }
        else if (type == typeof(decimal))
        {
            Category = SaveCategory.Primitive;
            Primitive = PrimitiveKind.Decimal;
        }
        else if ((Math = MathOf(type)) != MathKind.None)
        {
            Category = SaveCategory.MathRecord;
        }
        else if (Underlying is not null)
        {
            Category = SaveCategory.Nullable;
        }
        else if (type.IsValueType)
        {
            Category = SaveCategory.ValueRecord;
        }
        else if (type == typeof(string))
        {
            Category = SaveCategory.String;
        }
        else if (IsDictionaryType(type, out var key, out var value))
        {
            Category = SaveCategory.Dictionary;
            KeyType = key;
            ValueType = value;
        }
        else if (typeof(IEnumerable).IsAssignableFrom(type) || (type.IsInterface && EnumerableElementOf(type) is not null))
        {
            Category = SaveCategory.Collection;
        }
        else
        {
            Category = SaveCategory.Class;
        }

        ElementType = type.IsArray ? type.GetElementType() : EnumerableElementOf(type);
        IsDictionaryTarget = IsReaderDictionary(type);
        ListKind = ListKindOf(type, ElementType);
        DictionaryKind = IsDictionaryTarget ? DictionaryKindOf(type, KeyType, ValueType) : DictionaryKind.None;
        CanBeNone = !type.IsValueType || Underlying is not null;
    }

    public Type Type { get; }

    /// <summary>Namespace and name joined by "." (the name alone outside any namespace).</summary>
    public string FullName { get; }

    public SaveCategory Category { get; }

    public PrimitiveKind Primitive { get; }

    public MathKind Math { get; }

    public Type? EnumUnderlying { get; }

    /// <summary>The underlying type of a nullable wrapper.</summary>
    public Type? Underlying { get; }

    /// <summary>The element type of a collection (arrays, lists, sets, sequences), or null.</summary>
    public Type? ElementType { get; }

    public Type? KeyType { get; }

    public Type? ValueType { get; }

    /// <summary>Whether a value of this type can be none (reference types and nullable wrappers).</summary>
    public bool CanBeNone { get; }

    /// <summary>Whether the reader treats the type as a dictionary (untyped or generic dictionary capability).</summary>
    public bool IsDictionaryTarget { get; }

    public ListKind ListKind { get; }

    public DictionaryKind DictionaryKind { get; }

    /// <summary>Public non-constant fields, class-level and per-object, in declaration order.</summary>
    public SaveField[] Fields => _fields ??= BuildFields();

    /// <summary>The class-level subset of <see cref="Fields"/>.</summary>
    public SaveField[] StaticFields => _staticFields ??= Fields.Where(f => f.IsStatic).ToArray();

    /// <summary>Fields grouped by name for filling by name; each group keeps declaration order.</summary>
    public Dictionary<string, SaveField[]> FieldGroups => _fieldGroups ??= Group(Fields);

    /// <summary>Class-level fields grouped by name (the target when a save class itself is loaded).</summary>
    public Dictionary<string, SaveField[]> StaticFieldGroups => _staticFieldGroups ??= Group(StaticFields);

    /// <summary>The first instance constructor (or the math record's member constructor), or null when there is none.</summary>
    public SaveConstructor? Constructor
    {
        get
        {
            if (!_constructorResolved)
            {
                _constructor = BuildConstructor();
                _constructorResolved = true;
            }

            return _constructor;
        }
    }

    /// <summary>The reader of a list or dictionary of this type whose elements it reads unboxed, or null.</summary>
    public Func<System.Text.Json.JsonElement, ReadContext, object>? TypedCollectionReader
    {
        get
        {
            if (!_typedReaderResolved)
            {
                _typedReader = SaveSystemDeserializer.TypedCollectionReaderFor(this);
                _typedReaderResolved = true;
            }

            return _typedReader;
        }
    }

    /// <summary>Writes a boxed value of exactly this type.</summary>
    public Action<SaveTextWriter, object> BoxedWriter => _boxedWriter ??= ValueWriters.CreateBoxed(this);

    /// <summary>The zero value of the type: null for references, the all-zero boxed value for value types.</summary>
    public object? ZeroValue
    {
        get
        {
            if (!_zeroResolved)
            {
                _zeroValue = Type.IsValueType && Underlying is null && !Type.ContainsGenericParameters && !Type.IsByRefLike
                    ? RuntimeHelpers.GetUninitializedObject(Type)
                    : null;
                _zeroResolved = true;
            }

            return _zeroValue;
        }
    }

    public static SaveTypeInfo Of(Type type) =>
        Cache.TryGetValue(type, out var info) ? info : Cache.GetOrAdd(type, static t => new SaveTypeInfo(t));

    /// <summary>The settings-store key of a class: its namespace and name joined by ".".</summary>
    public static string FullNameOf(Type type) =>
        type.IsNested || string.IsNullOrEmpty(type.Namespace) ? type.FullName ?? type.Name : type.Namespace + "." + type.Name;

    private static PrimitiveKind PrimitiveOf(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => PrimitiveKind.Bool,
        TypeCode.Byte => PrimitiveKind.Byte,
        TypeCode.SByte => PrimitiveKind.SByte,
        TypeCode.Int16 => PrimitiveKind.Int16,
        TypeCode.UInt16 => PrimitiveKind.UInt16,
        TypeCode.Int32 => PrimitiveKind.Int32,
        TypeCode.UInt32 => PrimitiveKind.UInt32,
        TypeCode.Int64 => PrimitiveKind.Int64,
        TypeCode.UInt64 => PrimitiveKind.UInt64,
        TypeCode.Char => PrimitiveKind.Char,
        TypeCode.Single => PrimitiveKind.Single,
        TypeCode.Double => PrimitiveKind.Double,
        _ when t == typeof(nint) => PrimitiveKind.IntPtr,
        _ when t == typeof(nuint) => PrimitiveKind.UIntPtr,
        _ => PrimitiveKind.None,
    };

    private static MathKind MathOf(Type t) =>
        t == typeof(Vector2) ? MathKind.Vector2
        : t == typeof(Vector3) ? MathKind.Vector3
        : t == typeof(Vector4) ? MathKind.Vector4
        : t == typeof(Quaternion) ? MathKind.Quaternion
        : t == typeof(Color) ? MathKind.Color
        : t == typeof(Rect) ? MathKind.Rect
        : t == typeof(Bounds) ? MathKind.Bounds
        : MathKind.None;

    /// <summary>A dictionary for the writer: the untyped dictionary capability or a generic dictionary interface.</summary>
    private static bool IsDictionaryType(Type type, out Type? key, out Type? value)
    {
        key = null;
        value = null;
        var generic = GenericInterface(type, typeof(IDictionary<,>)) ?? GenericInterface(type, typeof(IReadOnlyDictionary<,>));
        if (generic is not null)
        {
            var args = generic.GetGenericArguments();
            key = args[0];
            value = args[1];
            return true;
        }

        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            key = typeof(object);
            value = typeof(object);
            return true;
        }

        return false;
    }

    private static bool IsReaderDictionary(Type type) =>
        typeof(IDictionary).IsAssignableFrom(type) || GenericInterface(type, typeof(IDictionary<,>)) is not null ||
        (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>));

    /// <summary>The type itself when it is the generic interface, or the first such interface it implements.</summary>
    internal static Type? GenericInterface(Type type, Type definition)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == definition)
        {
            return type;
        }

        foreach (var i in type.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == definition)
            {
                return i;
            }
        }

        return null;
    }

    private static Type? EnumerableElementOf(Type type) => GenericInterface(type, typeof(IEnumerable<>))?.GetGenericArguments()[0];

    private static ListKind ListKindOf(Type type, Type? element)
    {
        if (type == typeof(Array))
        {
            return ListKind.UntypedArray;
        }

        if (type.IsArray)
        {
            return type.IsSZArray ? ListKind.Array : ListKind.Unsupported;
        }

        if (type == typeof(IList) || type == typeof(ICollection) || type == typeof(IEnumerable))
        {
            return ListKind.UntypedList;
        }

        if (type == typeof(ArrayList))
        {
            return ListKind.ArrayList;
        }

        if (type.IsGenericType && element is not null && type.GetGenericArguments().Length == 1)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>) ||
                def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
            {
                return ListKind.GenericList;
            }

            if (def == typeof(ISet<>) || def == typeof(IReadOnlySet<>))
            {
                return ListKind.GenericSet;
            }

            if (def == typeof(Queue<>))
            {
                return ListKind.Queue;
            }

            if (def == typeof(Stack<>))
            {
                return ListKind.Stack;
            }
        }

        var listLike = typeof(IList).IsAssignableFrom(type) || GenericInterface(type, typeof(IList<>)) is not null;
        if (IsReaderDictionary(type))
        {
            return ListKind.None;
        }

        if (element is not null && !type.IsAbstract && !type.IsInterface && !type.IsArray &&
            GenericInterface(type, typeof(ICollection<>)) is { } collection && collection.GetGenericArguments()[0] == element &&
            type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return ListKind.ConcreteCollection;
        }

        return listLike ? ListKind.Unsupported : ListKind.None;
    }

    private static DictionaryKind DictionaryKindOf(Type type, Type? key, Type? value)
    {
        if (type == typeof(IDictionary))
        {
            return DictionaryKind.UntypedInterface;
        }

        if (type == typeof(Hashtable))
        {
            return DictionaryKind.Hashtable;
        }

        if (key is null || value is null || GenericInterface(type, typeof(IDictionary<,>)) is null && !type.IsInterface)
        {
            return DictionaryKind.Unsupported;
        }

        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            {
                return DictionaryKind.Generic;
            }
        }

        return !type.IsAbstract && !type.IsInterface && type.GetConstructor(Type.EmptyTypes) is not null
            ? DictionaryKind.Concrete
            : DictionaryKind.Unsupported;
    }

    private SaveField[] BuildFields()
    {
        if (Math != MathKind.None)
        {
            return MathFields();
        }

        if (Type.ContainsGenericParameters)
        {
            return [];
        }

        // Reflection lists per-object fields before class-level ones; the format wants declaration order,
        // which is metadata order within each declaring type (the type's own fields first, then its bases').
        return Type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(f => !f.IsLiteral)
            .OrderBy(f => InheritanceDistance(f.DeclaringType!))
            .ThenBy(f => f.MetadataToken)
            .Select(f => new SaveField(f, f.Name))
            .ToArray();
    }

    private int InheritanceDistance(Type declaring)
    {
        var distance = 0;
        for (var t = Type; t is not null && t != declaring; t = t.BaseType)
        {
            distance++;
        }

        return distance;
    }

    /// <summary>The math records' members under the names they carry in the text.</summary>
    private SaveField[] MathFields()
    {
        string[] names = Math switch
        {
            MathKind.Vector2 => ["x", "y"],
            MathKind.Vector3 => ["x", "y", "z"],
            MathKind.Vector4 or MathKind.Quaternion => ["x", "y", "z", "w"],
            MathKind.Color => ["r", "g", "b", "a"],
            MathKind.Rect => ["x", "y", "width", "height"],
            _ => ["center", "extents"],
        };
        var result = new SaveField[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var real = Type.GetField(names[i], BindingFlags.Public | BindingFlags.Instance)
                ?? Type.GetField(char.ToUpperInvariant(names[i][0]) + names[i][1..], BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException($"{Type} has no field for '{names[i]}'.");
            result[i] = new SaveField(real, names[i]);
        }

        return result;
    }

    private static Dictionary<string, SaveField[]> Group(SaveField[] list)
    {
        var groups = new Dictionary<string, SaveField[]>(StringComparer.Ordinal);
        foreach (var f in list)
        {
            groups[f.Name] = groups.TryGetValue(f.Name, out var existing) ? [.. existing, f] : [f];
        }

        return groups;
    }

    private SaveConstructor? BuildConstructor()
    {
        if (Math != MathKind.None)
        {
            return SaveConstructor.ForMath(Math);
        }

        if (Type.IsInterface || Type.IsAbstract || Type.ContainsGenericParameters)
        {
            return null;
        }

        var ctors = Type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        return ctors.Length == 0 ? null : SaveConstructor.From(ctors[0]);
    }
}
