using System.Collections.Concurrent;
using System.Reflection;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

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

    /// <summary>
    /// Calls <paramref name="moment"/> on each component that is enabled on an active object and wants it, in order.
    /// Components added meanwhile join after the walk; one that throws is logged and the walk goes on.
    /// </summary>
    public void CallEach<TMoment>(TMoment moment)
        where TMoment : struct, IComponentMoment
    {
        BeginIteration();
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is not null && c.IsActiveAndEnabled && moment.Wants(c))
            {
                try
                {
                    moment.Call(c);
                }
                catch (Exception e)
                {
                    Log.Unhandled(e, $"{c}.{moment.Name}");
                }
            }
        }

        EndIteration();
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

/// <summary>One moment that <see cref="ComponentList.CallEach"/> calls on each component of a list.</summary>
internal interface IComponentMoment
{
    /// <summary>The moment's name, for the log line of a call that throws.</summary>
    string Name { get; }

    bool Wants(Component c);

    void Call(Component c);
}

internal readonly struct UpdateMoment : IComponentMoment
{
    public string Name => nameof(Component.OnUpdate);

    public bool Wants(Component c) => true;

    public void Call(Component c) => c.OnUpdate();
}

internal readonly struct LateUpdateMoment : IComponentMoment
{
    public string Name => nameof(Component.OnLateUpdate);

    public bool Wants(Component c) => true;

    public void Call(Component c) => c.OnLateUpdate();
}

internal readonly struct PhysicsStepMoment : IComponentMoment
{
    public string Name => nameof(Component.OnPhysicsStep);

    public bool Wants(Component c) => true;

    public void Call(Component c) => c.OnPhysicsStep();
}

internal readonly struct ImmediateGuiMoment : IComponentMoment
{
    public string Name => nameof(Component.OnImmediateGui);

    public bool Wants(Component c) => c.typeInfo!.HasImmediateGui;

    public void Call(Component c) => c.OnImmediateGui();
}

internal readonly struct AppPauseMoment(bool paused) : IComponentMoment
{
    public string Name => nameof(Component.OnAppPause);

    public bool Wants(Component c) => true;

    public void Call(Component c) => c.OnAppPause(paused);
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
