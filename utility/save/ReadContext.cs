namespace Tovenrik.Utilities.Save;

/// <summary>The assignments of one read that wait until the read has succeeded.</summary>
internal sealed class ReadContext
{
    private readonly List<(SaveField Field, object? Target, object? Value)> _pending = new();

    public void Defer(SaveField field, object? target, object? value) => _pending.Add((field, target, value));

    /// <summary>Makes the waiting assignments, in the order they were read.</summary>
    public void Apply()
    {
        foreach (var (field, target, value) in _pending)
        {
            field.SetValue(target, value);
        }

        _pending.Clear();
    }
}
