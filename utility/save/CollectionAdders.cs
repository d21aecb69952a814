/*
 * Closes the private generic Add over an element type by reflection and keeps the delegate in a
 * static concurrent cache, so later lookups skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovenrik.Utilities.Save;

/// <summary>Cached Add calls for collections of a given element type.</summary>
internal static class CollectionAdders
{
    private static readonly ConcurrentDictionary<Type, Action<object, object?>> Cache = new();

    public static Action<object, object?> For(Type element) => Cache.GetOrAdd(element, static e =>
        typeof(CollectionAdders).GetMethod(nameof(Add), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(e).CreateDelegate<Action<object, object?>>());

    /// <summary>
    /// Null passes for reference and nullable T, but throws for other value types.
    /// </summary>
    private static void Add<T>(object collection, object? value) => ((ICollection<T>)collection).Add((T)value!);
}
