namespace Tovenrik.Runtime;

/// <summary>A stretch of code during which a host is current (<see cref="HostContext.Current"/>); disposing it brings back the previous one.</summary>
public readonly struct HostScope : IDisposable
{
    private readonly HostContext? _outer;
    private readonly bool _changed;

    internal HostScope(HostContext host)
    {
        _outer = HostContext.CurrentValue;
        _changed = !ReferenceEquals(_outer, host);
        if (_changed)
        {
            HostContext.CurrentValue = host;
        }
    }

    /// <summary>Brings back the host that was current before.</summary>
    public void Dispose()
    {
        if (_changed)
        {
            HostContext.CurrentValue = _outer;
        }
    }
}
