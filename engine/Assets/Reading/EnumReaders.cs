using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>
/// The converters for enumerations the settings asset reader meets. A program compiled ahead of time to native code
/// cannot make a converter for an enumeration it first meets at run time (the code for that instantiation does not
/// exist), so each enumeration a library's assets hold is named once through
/// <see cref="SettingsAssets.ReadsEnumeration{T}"/>; a program run with the just-in-time compiler makes the others as
/// it meets them.
/// </summary>
internal static class EnumReaders
{
    private static readonly ConcurrentDictionary<Type, Func<JsonSerializerOptions, JsonConverter>> Named = new();

    public static void Add<T>()
        where T : struct, Enum => Named.TryAdd(typeof(T), static options => new EnumNameConverter<T>(options));

    public static bool IsNamed(Type type) => Named.ContainsKey(type);

    public static JsonConverter Create(Type type, JsonSerializerOptions options)
    {
        if (Named.TryGetValue(type, out var make))
        {
            return make(options);
        }

        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            throw new NotSupportedException(
                $"the enumeration {type.FullName} cannot be read in a program compiled ahead of time unless its library names it with SettingsAssets.ReadsEnumeration<{type.Name}>()");
        }

        return MakeAtRunTime(type, options);
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reached only where dynamic code is supported; a program compiled ahead of time uses the named enumerations.")]
    private static JsonConverter MakeAtRunTime(Type type, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(EnumNameConverter<>).MakeGenericType(type), options)!;
}
