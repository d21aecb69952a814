namespace Tovenrik.Utilities.Save;

/// <summary>
/// The assignments of one read that wait until the read has succeeded. Values of the common value types wait
/// unboxed (<see cref="SaveValue"/>); one context per thread is reused from read to read.
/// </summary>
internal sealed class ReadContext
{
    [ThreadStatic]
    private static ReadContext? _spare;

    private readonly List<Pending> _pending = new();

    /// <summary>A context for one read: the thread's spare one, or a new one while that is in use (a read inside a read).</summary>
    public static ReadContext Rent()
    {
        var spare = _spare;
        if (spare is null)
        {
            return new ReadContext();
        }

        _spare = null;
        return spare;
    }

    /// <summary>Forgets what is still waiting (a failed read) and keeps the context for the thread's next read.</summary>
    public void Return()
    {
        _pending.Clear();
        _spare = this;
    }

    public void Defer(SaveField field, object? target, object? value) => _pending.Add(new Pending(field, target, value, default, false));

    public void Defer(SaveField field, object? target, in SaveValue value) => _pending.Add(new Pending(field, target, null, value, true));

    /// <summary>Makes the waiting assignments, in the order they were read.</summary>
    public void Apply()
    {
        foreach (var p in _pending)
        {
            if (p.Unboxed)
            {
                p.Field.SetValue(p.Target, p.Value);
            }
            else
            {
                p.Field.SetValue(p.Target, p.Boxed);
            }
        }

        _pending.Clear();
    }

    private readonly record struct Pending(SaveField Field, object? Target, object? Boxed, SaveValue Value, bool Unboxed);
}
