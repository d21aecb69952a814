using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

/// <summary>
/// An ordered list of components that tolerates adds and removes while it is walked:
/// adds during a walk wait until the walk ends; destroyed entries are dropped by <see cref="Compact"/>.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[16];
    private readonly List<Component> _pending = new();
    private int _count;
    private int _depth;
    private bool _maybeHoles;

    public int Count => _count;

    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (_depth > 0)
        {
            _pending.Add(c);
            return;
        }

        Append(c);
    }

    private void Append(Component c)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count++] = c;
    }

    public void BeginIteration() => _depth++;

    public void EndIteration()
    {
        _depth--;
        if (_depth == 0 && _pending.Count > 0)
        {
            foreach (var c in _pending)
            {
                Append(c);
            }

            _pending.Clear();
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
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i];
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

    public void MarkRemoved() => _maybeHoles = true;

    public void Compact()
    {
        if (!_maybeHoles || _depth > 0)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is not null && !c.IsDestroyed)
            {
                _items[w++] = c;
            }
        }

        Array.Clear(_items, w, _count - w);
        _count = w;
        _maybeHoles = false;
    }
}
