using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text;

namespace Tovenrik.Runtime.Assets;

/// <summary>
/// Reads a settings asset's JSON text into a new object of its class by reflection, over the low-level JSON reader.
/// The rules:
/// <list type="bullet">
/// <item>Comments are skipped and trailing commas allowed; one JSON value per file, nested at most 64 deep.</item>
/// <item>Public instance fields (not read-only ones) and public settable properties are written; get-only properties
/// and non-public members never are. Keys match member names exactly (case-sensitive); unknown keys are skipped with
/// their whole value; members the text does not name keep the class's defaults; of a repeated key the last wins.</item>
/// <item>A nested object (a class or struct with a public parameterless constructor), a list (<c>List&lt;T&gt;</c> and
/// its interfaces), an array (<c>T[]</c>) or a dictionary with text keys is made new and replaces the default.</item>
/// <item>null sets a reference-type or <c>Nullable&lt;T&gt;</c> member to null and is refused for other value types.</item>
/// <item>Whole-number types take only whole numbers within their range; <c>float</c>, <c>double</c> and
/// <c>decimal</c> any finite JSON number in range; numbers are never read from texts, nor texts from numbers;
/// <c>bool</c> only true or false; <c>char</c> a text of one character.</item>
/// <item>Enumerations take a member name (exactly, else ignoring case; "A, B" combines names), an integer as a number
/// or as a text; an unknown name is refused.</item>
/// <item>A member marked <see cref="SettingsValueReaderAttribute"/> is read by its own <see cref="ISettingsValueReader"/>.</item>
/// </list>
/// What the reader learns of a type is kept per type for the life of the process.
/// </summary>
internal static class SettingsAssetReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private static readonly Dictionary<Type, Shape> Shapes = new();
    private static readonly Lock Gate = new();
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private enum Kind
    {
        Unsupported,
        Boolean,
        String,
        Char,
        SByte,
        Byte,
        Int16,
        UInt16,
        Int32,
        UInt32,
        Int64,
        UInt64,
        Single,
        Double,
        Decimal,
        Enum,
        Nullable,
        Object,
        List,
        Array,
        Dictionary,
    }

    /// <summary>Reads <paramref name="utf8"/> (UTF-8 JSON, a byte-order mark allowed) into a new <paramref name="type"/>.</summary>
    /// <exception cref="SettingsAssetFault">The text is not JSON, or does not fit the type; says where and what.</exception>
    public static object Read(ReadOnlySpan<byte> utf8, Type type)
    {
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            Next(ref reader);
            var shape = ShapeOf(type);
            if (reader.TokenType == JsonTokenType.Null)
            {
                throw new SettingsAssetFault(reader.TokenStartIndex, $"expected {Describe(shape)}, found null");
            }

            var value = ReadValue(ref reader, shape, null)!;
            try
            {
                if (reader.Read())
                {
                    throw new SettingsAssetFault(reader.TokenStartIndex, "more text after the end of the JSON value");
                }
            }
            catch (JsonException e)
            {
                throw SettingsAssetFault.FromReader(e);
            }

            return value;
        }
        catch (SettingsAssetFault fault)
        {
            fault.Locate(utf8);
            throw;
        }
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        try
        {
            if (!reader.Read())
            {
                throw new SettingsAssetFault(reader.BytesConsumed, "the text ends inside a value");
            }
        }
        catch (JsonException e)
        {
            throw SettingsAssetFault.FromReader(e);
        }
    }

    private static void Skip(ref Utf8JsonReader reader)
    {
        try
        {
            reader.Skip();
        }
        catch (JsonException e)
        {
            throw SettingsAssetFault.FromReader(e);
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader, Shape shape, Member? owner)
    {
        var token = reader.TokenType;
        if (shape.Kind == Kind.Unsupported)
        {
            var who = owner is null ? "the asset" : $"the member '{owner.Name}' of {owner.Declaring.FullName}";
            throw new SettingsAssetFault(reader.TokenStartIndex, $"{who} holds a {shape.Type.FullName}, which a settings asset cannot read");
        }

        if (token == JsonTokenType.Null)
        {
            if (shape.AcceptsNull)
            {
                return null;
            }

            throw Mismatch(ref reader, shape);
        }

        switch (shape.Kind)
        {
            case Kind.Boolean:
                if (token is JsonTokenType.True or JsonTokenType.False)
                {
                    return token == JsonTokenType.True ? BoxedTrue : BoxedFalse;
                }

                break;
            case Kind.String:
                if (token == JsonTokenType.String)
                {
                    return reader.GetString();
                }

                break;
            case Kind.Char:
                if (token == JsonTokenType.String)
                {
                    var text = reader.GetString()!;
                    if (text.Length == 1)
                    {
                        return text[0];
                    }

                    throw new SettingsAssetFault(reader.TokenStartIndex, $"expected a text of one character, found a text of {text.Length}");
                }

                break;
            case >= Kind.SByte and <= Kind.UInt64:
                if (token == JsonTokenType.Number)
                {
                    return ReadWhole(ref reader, shape);
                }

                break;
            case Kind.Single:
                if (token == JsonTokenType.Number)
                {
                    return reader.TryGetSingle(out var f) ? f : throw OutOfRange(ref reader, shape);
                }

                break;
            case Kind.Double:
                if (token == JsonTokenType.Number)
                {
                    return reader.TryGetDouble(out var d) ? d : throw OutOfRange(ref reader, shape);
                }

                break;
            case Kind.Decimal:
                if (token == JsonTokenType.Number)
                {
                    return reader.TryGetDecimal(out var m) ? m : throw OutOfRange(ref reader, shape);
                }

                break;
            case Kind.Enum:
                if (token is JsonTokenType.String or JsonTokenType.Number)
                {
                    return ReadEnum(ref reader, shape);
                }

                break;
            case Kind.Nullable:
                return ReadValue(ref reader, shape.ElementShape, owner);
            case Kind.Object:
                if (token == JsonTokenType.StartObject)
                {
                    return ReadObject(ref reader, shape);
                }

                break;
            case Kind.List:
            case Kind.Array:
                if (token == JsonTokenType.StartArray)
                {
                    return ReadList(ref reader, shape, owner);
                }

                break;
            case Kind.Dictionary:
                if (token == JsonTokenType.StartObject)
                {
                    return ReadDictionary(ref reader, shape, owner);
                }

                break;
        }

        throw Mismatch(ref reader, shape);
    }

    private static object ReadObject(ref Utf8JsonReader reader, Shape shape)
    {
        var target = shape.Create(reader.TokenStartIndex);
        var members = shape.Members!;
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return target;
            }

            var name = reader.GetString()!;
            try
            {
                Next(ref reader);
                if (!members.TryGetValue(name, out var member))
                {
                    Skip(ref reader);
                    continue;
                }

                var at = reader.TokenStartIndex;
                var value = member.Reader is not null || member.ReaderFault is not null
                    ? ReadCustom(ref reader, member)
                    : ReadValue(ref reader, member.ValueShape, member);
                member.Set(target, value, at);
            }
            catch (SettingsAssetFault fault)
            {
                fault.Prepend(Segment(name));
                throw;
            }
        }
    }

    private static object ReadList(ref Utf8JsonReader reader, Shape shape, Member? owner)
    {
        var element = shape.ElementShape;
        IList items = shape.Kind == Kind.Array ? new ArrayList() : (IList)Activator.CreateInstance(shape.Concrete!)!;
        var index = 0;
        while (true)
        {
            try
            {
                Next(ref reader);
                if (reader.TokenType == JsonTokenType.EndArray)
                {
                    break;
                }

                items.Add(ReadValue(ref reader, element, owner));
            }
            catch (SettingsAssetFault fault)
            {
                fault.Prepend("[" + index.ToString(CultureInfo.InvariantCulture) + "]");
                throw;
            }

            index++;
        }

        return shape.Kind == Kind.Array ? ((ArrayList)items).ToArray(element.Type) : items;
    }

    private static object ReadDictionary(ref Utf8JsonReader reader, Shape shape, Member? owner)
    {
        var element = shape.ElementShape;
        var entries = (IDictionary)Activator.CreateInstance(shape.Concrete!)!;
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return entries;
            }

            var key = reader.GetString()!;
            try
            {
                Next(ref reader);
                entries[key] = ReadValue(ref reader, element, owner);
            }
            catch (SettingsAssetFault fault)
            {
                fault.Prepend(Segment(key));
                throw;
            }
        }
    }

    private static object? ReadCustom(ref Utf8JsonReader reader, Member member)
    {
        var start = reader.TokenStartIndex;
        if (member.ReaderFault is { } refused)
        {
            throw new SettingsAssetFault(start, refused);
        }

        var first = reader.TokenType;
        var depth = reader.CurrentDepth;
        object? value;
        try
        {
            value = member.Reader!.Read(ref reader);
        }
        catch (JsonException e)
        {
            throw SettingsAssetFault.FromReader(e);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            throw new SettingsAssetFault(start, e.Message);
        }

        var whole = first is JsonTokenType.StartObject or JsonTokenType.StartArray
            ? reader.CurrentDepth == depth && reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray
            : reader.TokenStartIndex == start;
        var readerName = member.Reader.GetType().Name;
        if (!whole)
        {
            throw new SettingsAssetFault(start, $"{readerName} did not read exactly the one value");
        }

        if (value is null ? member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) is null : !member.Type.IsInstanceOfType(value))
        {
            var what = value is null ? "null" : "a " + value.GetType().FullName;
            throw new SettingsAssetFault(start, $"{readerName} gave {what} for a member of type {member.Type.FullName}");
        }

        return value;
    }

    private static object ReadWhole(ref Utf8JsonReader reader, Shape shape)
    {
        switch (shape.Kind)
        {
            case Kind.SByte when reader.TryGetSByte(out var v):
                return v;
            case Kind.Byte when reader.TryGetByte(out var v):
                return v;
            case Kind.Int16 when reader.TryGetInt16(out var v):
                return v;
            case Kind.UInt16 when reader.TryGetUInt16(out var v):
                return v;
            case Kind.Int32 when reader.TryGetInt32(out var v):
                return v;
            case Kind.UInt32 when reader.TryGetUInt32(out var v):
                return v;
            case Kind.Int64 when reader.TryGetInt64(out var v):
                return v;
            case Kind.UInt64 when reader.TryGetUInt64(out var v):
                return v;
            default:
                throw OutOfRange(ref reader, shape);
        }
    }

    private static object ReadEnum(ref Utf8JsonReader reader, Shape shape)
    {
        var names = shape.EnumNames!;
        if (reader.TokenType == JsonTokenType.Number)
        {
            object? number = shape.EnumCode switch
            {
                TypeCode.SByte when reader.TryGetSByte(out var v) => Enum.ToObject(shape.Type, v),
                TypeCode.Byte when reader.TryGetByte(out var v) => Enum.ToObject(shape.Type, v),
                TypeCode.Int16 when reader.TryGetInt16(out var v) => Enum.ToObject(shape.Type, v),
                TypeCode.UInt16 when reader.TryGetUInt16(out var v) => Enum.ToObject(shape.Type, v),
                TypeCode.Int32 when reader.TryGetInt32(out var v) => Enum.ToObject(shape.Type, v),
                TypeCode.UInt32 when reader.TryGetUInt32(out var v) => Enum.ToObject(shape.Type, v),
                TypeCode.Int64 when reader.TryGetInt64(out var v) => Enum.ToObject(shape.Type, v),
                TypeCode.UInt64 when reader.TryGetUInt64(out var v) => Enum.ToObject(shape.Type, v),
                _ => null,
            };
            return number ?? throw new SettingsAssetFault(
                reader.TokenStartIndex,
                $"expected a name of {shape.Type.Name} or a whole number within its {shape.EnumCode} values, found the number {NumberText(ref reader)}");
        }

        var text = reader.GetString()!;
        var source = text.AsSpan().Trim();
        for (var i = 0; i < names.Length; i++)
        {
            if (source.Equals(names[i], StringComparison.Ordinal))
            {
                return shape.EnumValues![i];
            }
        }

        if (IsInteger(source))
        {
            if (Enum.TryParse(shape.Type, source.ToString(), ignoreCase: false, out var parsed))
            {
                return parsed!;
            }
        }
        else if (TryCombineNames(source, shape, out var combined))
        {
            return combined;
        }

        throw new SettingsAssetFault(reader.TokenStartIndex, $"'{text}' is not a name of {shape.Type.Name}");
    }

    /// <summary>"A, b ,C": each name found ignoring case (the first in value order on a tie), their bits combined.</summary>
    private static bool TryCombineNames(ReadOnlySpan<char> source, Shape shape, out object value)
    {
        var names = shape.EnumNames!;
        var bits = 0UL;
        var rest = source;
        do
        {
            ReadOnlySpan<char> next;
            var comma = rest.IndexOf(',');
            if (comma < 0)
            {
                next = rest;
                rest = default;
            }
            else
            {
                next = rest[..comma].TrimEnd();
                rest = rest[(comma + 1)..].TrimStart();
            }

            var found = -1;
            for (var i = 0; i < names.Length && found < 0; i++)
            {
                if (next.Equals(names[i], StringComparison.OrdinalIgnoreCase))
                {
                    found = i;
                }
            }

            if (found < 0)
            {
                value = BoxedFalse;
                return false;
            }

            bits |= shape.EnumBits![found];
        }
        while (!rest.IsEmpty);

        value = Enum.ToObject(shape.Type, bits);
        return true;
    }

    private static bool IsInteger(ReadOnlySpan<char> text)
    {
        var start = text.Length > 0 && text[0] is '+' or '-' ? 1 : 0;
        if (start == text.Length)
        {
            return false;
        }

        for (var i = start; i < text.Length; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static SettingsAssetFault Mismatch(ref Utf8JsonReader reader, Shape shape)
    {
        var found = reader.TokenType switch
        {
            JsonTokenType.Null => "null",
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            JsonTokenType.String => "a text",
            JsonTokenType.Number => "the number " + NumberText(ref reader),
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            _ => reader.TokenType.ToString(),
        };
        return new SettingsAssetFault(reader.TokenStartIndex, $"expected {Describe(shape)}, found {found}");
    }

    private static SettingsAssetFault OutOfRange(ref Utf8JsonReader reader, Shape shape)
    {
        var range = shape.Kind switch
        {
            Kind.SByte => Range(sbyte.MinValue, sbyte.MaxValue),
            Kind.Byte => Range(byte.MinValue, byte.MaxValue),
            Kind.Int16 => Range(short.MinValue, short.MaxValue),
            Kind.UInt16 => Range(ushort.MinValue, ushort.MaxValue),
            Kind.Int32 => Range(int.MinValue, int.MaxValue),
            Kind.UInt32 => Range(uint.MinValue, uint.MaxValue),
            Kind.Int64 => Range(long.MinValue, long.MaxValue),
            Kind.UInt64 => Range(ulong.MinValue, ulong.MaxValue),
            _ => null,
        };
        var what = range is null ? $"a number within the range of {shape.Type.Name}" : $"a whole number {range} ({shape.Type.Name})";
        return new SettingsAssetFault(reader.TokenStartIndex, $"expected {what}, found the number {NumberText(ref reader)}");

        static string Range(IFormattable min, IFormattable max) =>
            $"from {min.ToString(null, CultureInfo.InvariantCulture)} to {max.ToString(null, CultureInfo.InvariantCulture)}";
    }

    private static string NumberText(ref Utf8JsonReader reader) => Encoding.UTF8.GetString(reader.ValueSpan);

    private static string Describe(Shape shape) => shape.Kind switch
    {
        Kind.Boolean => "true or false",
        Kind.String => "a text",
        Kind.Char => "a text of one character",
        >= Kind.SByte and <= Kind.UInt64 => $"a whole number ({shape.Type.Name})",
        Kind.Single or Kind.Double or Kind.Decimal => $"a number ({shape.Type.Name})",
        Kind.Enum => $"a name of {shape.Type.Name}",
        Kind.Nullable => Describe(shape.ElementShape) + " or null",
        Kind.Object => $"an object ({shape.Type.Name})",
        Kind.List or Kind.Array => "an array",
        Kind.Dictionary => "an object",
        _ => shape.Type.FullName ?? shape.Type.Name,
    };

    private static string Segment(string name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";
            }
        }

        return name.Length == 0 ? "['']" : "." + name;
    }

    private static Shape ShapeOf(Type type)
    {
        lock (Gate)
        {
            if (!Shapes.TryGetValue(type, out var shape))
            {
                shape = new Shape(type);
                Shapes[type] = shape;
            }

            return shape;
        }
    }

    /// <summary>How values of one type are read: its kind and, for containers and objects, what they hold.</summary>
    private sealed class Shape
    {
        private readonly Type? _element;
        private readonly ConstructorInfo? _constructor;
        private Shape? _elementShape;

        public Shape(Type type)
        {
            Type = type;
            Kind = KindOf(type, out _element, out var concrete);
            Concrete = concrete;
            AcceptsNull = !type.IsValueType || Kind == Kind.Nullable;
            if (Kind == Kind.Enum)
            {
                EnumCode = Type.GetTypeCode(Enum.GetUnderlyingType(type));
                EnumNames = Enum.GetNames(type);
                var raw = Enum.GetValuesAsUnderlyingType(type);
                EnumBits = new ulong[EnumNames.Length];
                EnumValues = new object[EnumNames.Length];
                for (var i = 0; i < EnumNames.Length; i++)
                {
                    EnumBits[i] = BitsOf(raw.GetValue(i)!, EnumCode);
                    EnumValues[i] = Enum.ToObject(type, EnumBits[i]);
                }
            }
            else if (Kind == Kind.Object)
            {
                _constructor = type.IsValueType ? null : type.GetConstructor(Type.EmptyTypes);
                Members = MembersOf(type);
            }
        }

        public Type Type { get; }

        public Kind Kind { get; }

        /// <summary>The type made for a list or dictionary (List or Dictionary for their interfaces).</summary>
        public Type? Concrete { get; }

        public bool AcceptsNull { get; }

        public Dictionary<string, Member>? Members { get; }

        public TypeCode EnumCode { get; }

        public string[]? EnumNames { get; }

        public ulong[]? EnumBits { get; }

        public object[]? EnumValues { get; }

        /// <summary>The shape of the element (array, list), value (dictionary) or underlying type (nullable).</summary>
        public Shape ElementShape => _elementShape ??= ShapeOf(_element!);

        public object Create(long at)
        {
            if (Type.IsValueType)
            {
                return Activator.CreateInstance(Type)!;
            }

            if (_constructor is null)
            {
                throw new SettingsAssetFault(at, $"{Type.FullName} has no public parameterless constructor, so it cannot be read from a settings asset");
            }

            try
            {
                return _constructor.Invoke(null);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } failed)
            {
                throw new SettingsAssetFault(at, $"the constructor of {Type.FullName} failed: {failed.Message}");
            }
        }

        private static Kind KindOf(Type type, out Type? element, out Type? concrete)
        {
            element = null;
            concrete = null;
            switch (Type.GetTypeCode(type))
            {
                case TypeCode.Boolean: return Kind.Boolean;
                case TypeCode.String: return Kind.String;
                case TypeCode.Char: return Kind.Char;
                case TypeCode.SByte when !type.IsEnum: return Kind.SByte;
                case TypeCode.Byte when !type.IsEnum: return Kind.Byte;
                case TypeCode.Int16 when !type.IsEnum: return Kind.Int16;
                case TypeCode.UInt16 when !type.IsEnum: return Kind.UInt16;
                case TypeCode.Int32 when !type.IsEnum: return Kind.Int32;
                case TypeCode.UInt32 when !type.IsEnum: return Kind.UInt32;
                case TypeCode.Int64 when !type.IsEnum: return Kind.Int64;
                case TypeCode.UInt64 when !type.IsEnum: return Kind.UInt64;
                case TypeCode.Single: return Kind.Single;
                case TypeCode.Double: return Kind.Double;
                case TypeCode.Decimal: return Kind.Decimal;
            }

            if (type.IsEnum)
            {
                return Kind.Enum;
            }

            if (Nullable.GetUnderlyingType(type) is { } underlying)
            {
                element = underlying;
                return Kind.Nullable;
            }

            if (type.IsArray)
            {
                element = type.GetElementType();
                return type.GetArrayRank() == 1 && !type.IsPointer ? Kind.Array : Kind.Unsupported;
            }

            if (type.IsGenericType)
            {
                var definition = type.GetGenericTypeDefinition();
                var arguments = type.GetGenericArguments();
                if (definition == typeof(List<>) || (type.IsInterface && IsListInterface(definition)))
                {
                    element = arguments[0];
                    concrete = typeof(List<>).MakeGenericType(element);
                    return Kind.List;
                }

                if ((definition == typeof(Dictionary<,>) || (type.IsInterface && IsDictionaryInterface(definition))) && arguments[0] == typeof(string))
                {
                    element = arguments[1];
                    concrete = typeof(Dictionary<,>).MakeGenericType(typeof(string), element);
                    return Kind.Dictionary;
                }
            }

            var plainClass = type.IsClass && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type);
            var plainStruct = type.IsValueType && !type.IsPrimitive && !type.IsByRefLike && !type.IsPointer;
            var framework = type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
            return (plainClass || plainStruct) && !framework && !typeof(IEnumerable).IsAssignableFrom(type) ? Kind.Object : Kind.Unsupported;
        }

        private static bool IsListInterface(Type definition) =>
            definition == typeof(IList<>) || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>)
            || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>);

        private static bool IsDictionaryInterface(Type definition) =>
            definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>);

        private static ulong BitsOf(object raw, TypeCode code) => code switch
        {
            TypeCode.SByte => (byte)(sbyte)raw,
            TypeCode.Byte => (byte)raw,
            TypeCode.Int16 => (ushort)(short)raw,
            TypeCode.UInt16 => (ushort)raw,
            TypeCode.Int32 => (uint)(int)raw,
            TypeCode.UInt32 => (uint)raw,
            TypeCode.Int64 => (ulong)(long)raw,
            _ => (ulong)raw,
        };

        private static Dictionary<string, Member> MembersOf(Type type)
        {
            var members = new Dictionary<string, Member>(StringComparer.Ordinal);
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!field.IsInitOnly && !members.ContainsKey(field.Name))
                {
                    members[field.Name] = new Member(field, null, field.FieldType, type);
                }
            }

            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.GetIndexParameters().Length == 0 && property.GetSetMethod() is not null && !members.ContainsKey(property.Name))
                {
                    members[property.Name] = new Member(null, property, property.PropertyType, type);
                }
            }

            return members;
        }
    }

    /// <summary>A writable member of an asset class.</summary>
    private sealed class Member
    {
        private readonly FieldInfo? _field;
        private readonly PropertyInfo? _property;
        private Shape? _valueShape;

        public Member(FieldInfo? field, PropertyInfo? property, Type type, Type declaring)
        {
            this._field = field;
            this._property = property;
            Type = type;
            Declaring = declaring;
            MemberInfo info = field is not null ? field : property!;
            Name = info.Name;
            if (Attribute.GetCustomAttribute(info, typeof(SettingsValueReaderAttribute), inherit: true) is SettingsValueReaderAttribute marked)
            {
                if (!typeof(ISettingsValueReader).IsAssignableFrom(marked.ReaderType) || marked.ReaderType.GetConstructor(Type.EmptyTypes) is not { } make)
                {
                    ReaderFault = $"the value reader {marked.ReaderType.FullName} of the member '{Name}' of {declaring.FullName} is not an {nameof(ISettingsValueReader)} with a public parameterless constructor";
                }
                else
                {
                    Reader = (ISettingsValueReader)make.Invoke(null);
                }
            }
        }

        public string Name { get; }

        public Type Type { get; }

        public Type Declaring { get; }

        public ISettingsValueReader? Reader { get; }

        /// <summary>Why the member's own value reader could not be made; null when it has none or it was made.</summary>
        public string? ReaderFault { get; }

        public Shape ValueShape => _valueShape ??= ShapeOf(Type);

        /// <summary>Writes the member; a setter that refuses the value is a fault at <paramref name="at"/>.</summary>
        public void Set(object target, object? value, long at)
        {
            if (_field is not null)
            {
                _field.SetValue(target, value);
                return;
            }

            try
            {
                _property!.SetValue(target, value);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } refused)
            {
                throw new SettingsAssetFault(at, $"the setter of {Declaring.Name}.{Name} refused the value: {refused.Message}");
            }
        }
    }
}
