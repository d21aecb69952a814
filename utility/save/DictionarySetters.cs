/*
 * Turns a key and value type pair into a cached delegate for the generic Set, then binds it to one
 * dictionary.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovenrik.Utilities.Save;

/// <summary>Cached entry setters for dictionaries that have only the generic dictionary interface.</summary>
internal static class DictionarySetters
{
    private static readonly ConcurrentDictionary<(Type, Type), Action<object, object, object?>> Cache = new();

    public static Action<object, object?> For(Type key, Type value, object dictionary)
    {
        var setter = Cache.GetOrAdd((key, value), static kv =>
            typeof(DictionarySetters).GetMethod(nameof(Set), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(kv.Item1, kv.Item2).CreateDelegate<Action<object, object, object?>>());
        // The cached setter is shared between dictionaries; only this new closure holds the
        // instance.
        return (k, v) => setter(dictionary, k, v);
    }

    /// <summary>
    /// Assigning through the indexer lets a repeated key replace its value, where Add would throw.
    /// </summary>
    private static void Set<TKey, TValue>(object dictionary, object key, object? value) =>
        ((IDictionary<TKey, TValue>)dictionary)[(TKey)key] = (TValue)value!;
}
