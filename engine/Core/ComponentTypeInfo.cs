/*
 * Finds by reflection which parameterless per-frame moments a component type overrides and keeps
 * the answers as flags. Of builds an entry on first request and caches it for the whole process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovenrik.Runtime;

/// <summary>Which moments a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.OnLateUpdate));
        HasPhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep));
        HasImmediateGui = Overrides(t, nameof(Component.OnImmediateGui));
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasPhysicsStep { get; }
    public bool HasImmediateGui { get; }

    /// <summary>
    /// Racing threads may build an entry twice, but only one is stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // DeclaringType is the most derived class declaring the method, so an override inherited
        // from an intermediate base counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
