using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>
/// What a settings asset can hold, and the changes the reader makes to the serializer's picture of each class: a
/// member with its own value reader, a member of a type no asset can hold, and a constructor or setter that refuses.
/// </summary>
internal static class SettingsAssetRules
{
    /// <summary>
    /// True for a type a settings asset can hold: the plain values and enumerations, nullable values, arrays of one
    /// rank, lists (and their interfaces), dictionaries with text keys, and plain classes (with a public parameterless
    /// constructor) and structs of our own, neither collections nor framework types. Otherwise <paramref name="why"/>
    /// says why not, when there is more to say than the type's name.
    /// </summary>
    public static bool IsReadable(Type type, out string? why)
    {
        why = null;
        if (type.IsEnum || Type.GetTypeCode(type) is not (TypeCode.Object or TypeCode.DBNull or TypeCode.Empty or TypeCode.DateTime))
        {
            return true;
        }

        if (Nullable.GetUnderlyingType(type) is not null)
        {
            return true;
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && !type.GetElementType()!.IsPointer;
        }

        if (IsList(type, out _) || IsDictionary(type, out _))
        {
            return true;
        }

        var framework = type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
        if (framework || typeof(IEnumerable).IsAssignableFrom(type) || type.IsPointer || type.IsByRefLike || type.IsGenericTypeDefinition)
        {
            return false;
        }

        if (type.IsValueType)
        {
            return !type.IsPrimitive;
        }

        if (!type.IsClass || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            why = $"{type.FullName} has no public parameterless constructor, so it cannot be read from a settings asset";
            return false;
        }

        return true;
    }

    /// <summary>True for <c>List&lt;T&gt;</c> and the list interfaces the reader fills with one.</summary>
    public static bool IsList(Type type, out Type? element)
    {
        element = null;
        if (!type.IsGenericType)
        {
            return false;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>) || (type.IsInterface && (definition == typeof(IList<>) || definition == typeof(ICollection<>)
            || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }

        return false;
    }

    /// <summary>True for <c>Dictionary&lt;string, T&gt;</c> and its interfaces.</summary>
    public static bool IsDictionary(Type type, out Type? value)
    {
        value = null;
        if (!type.IsGenericType)
        {
            return false;
        }

        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if ((definition == typeof(Dictionary<,>) || (type.IsInterface && (definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))))
            && arguments[0] == typeof(string))
        {
            value = arguments[1];
            return true;
        }

        return false;
    }

    /// <summary>A converter for <paramref name="type"/> that refuses any value with <paramref name="why"/>.</summary>
    public static JsonConverter Refusing(Type type, string why) =>
        (JsonConverter)Activator.CreateInstance(typeof(RefusedTypeConverter<>).MakeGenericType(type), why)!;

    /// <summary>The reader's changes to the serializer's picture of a class (a modifier of its type information).</summary>
    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        if (info.CreateObject is { } create)
        {
            var type = info.Type;
            info.CreateObject = () =>
            {
                try
                {
                    return create();
                }
                catch (Exception e) when (e is not SettingsValueFault)
                {
                    throw new SettingsValueFault($"the constructor of {type.FullName} failed: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                }
            };
        }

        foreach (var property in info.Properties)
        {
            var member = MemberOf(info.Type, property);
            if (member?.GetCustomAttribute<SettingsValueReaderAttribute>(inherit: true) is { } marked)
            {
                property.CustomConverter = ValueReaderFor(property.PropertyType, marked, property.Name, info.Type);
            }
            else if (!IsReadable(property.PropertyType, out var why))
            {
                property.CustomConverter = Refusing(
                    property.PropertyType,
                    why ?? $"the member '{property.Name}' of {info.Type.FullName} holds a {property.PropertyType.FullName}, which a settings asset cannot read");
            }

            if (property.Set is { } set && member is PropertyInfo)
            {
                var owner = info.Type.Name;
                var name = property.Name;
                property.Set = (target, value) =>
                {
                    try
                    {
                        set(target, value);
                    }
                    catch (Exception e) when (e is not SettingsValueFault)
                    {
                        var refused = (e as TargetInvocationException)?.InnerException ?? e;
                        throw new SettingsValueFault($"the setter of {owner}.{name} refused the value: {refused.Message}");
                    }
                };
            }
        }
    }

    private static MemberInfo? MemberOf(Type declaring, JsonPropertyInfo property)
    {
        if (property.AttributeProvider is MemberInfo member)
        {
            return member;
        }

        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        return (MemberInfo?)declaring.GetField(property.Name, flags) ?? declaring.GetProperty(property.Name, flags);
    }

    private static JsonConverter ValueReaderFor(Type memberType, SettingsValueReaderAttribute marked, string name, Type declaring)
    {
        ISettingsValueReader? reader = null;
        string? fault = null;
        if (!typeof(ISettingsValueReader).IsAssignableFrom(marked.ReaderType) || marked.ReaderType.GetConstructor(Type.EmptyTypes) is not { } make)
        {
            fault = $"the value reader {marked.ReaderType.FullName} of the member '{name}' of {declaring.FullName} is not an {nameof(ISettingsValueReader)} with a public parameterless constructor";
        }
        else
        {
            reader = (ISettingsValueReader)make.Invoke(null);
        }

        return (JsonConverter)Activator.CreateInstance(typeof(ValueReaderConverter<>).MakeGenericType(memberType), reader, fault)!;
    }
}
