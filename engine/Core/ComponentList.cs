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
