using System.Collections.Concurrent;
using System.Reflection;

namespace KitchenFling.Engine;

/// <summary>
/// An ordered list of components that tolerates adds and removes while it is walked:
/// adds during a walk wait until the walk ends; destroyed entries are dropped by <see cref="Compact"/>.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] items = new Component?[16];
    private readonly List<Component> pending = new();
    private int count;
    private int depth;
    private bool maybeHoles;

    public int Count => count;

    public Component? this[int i] => items[i];

    public void Add(Component c)
    {
        if (depth > 0)
        {
            pending.Add(c);
            return;
        }

        Append(c);
    }

    private void Append(Component c)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = c;
    }

    public void BeginIteration() => depth++;

    public void EndIteration()
    {
        depth--;
        if (depth == 0 && pending.Count > 0)
        {
            foreach (var c in pending)
            {
                Append(c);
            }

            pending.Clear();
        }
    }

    public void MarkRemoved() => maybeHoles = true;

    public void Compact()
    {
        if (!maybeHoles || depth > 0)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is not null && !c.IsDestroyed)
            {
                items[w++] = c;
            }
        }

        Array.Clear(items, w, count - w);
        count = w;
        maybeHoles = false;
    }
}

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

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
