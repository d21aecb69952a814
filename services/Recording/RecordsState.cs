namespace Tovenrik.Services.Recording;

/// <summary>One host's records: its data folder, its session, its recorders by service name, and the folders it already warned about.</summary>
internal sealed class RecordsState
{
    private readonly Dictionary<string, ServiceRecorder> _recorders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedFolders = new(StringComparer.Ordinal);

    public string? DataFolder { get; set; }

    public TimeProvider? Clock { get; set; }

    public string? SessionId { get; set; }

    public string? InstallId { get; set; }

    public IReadOnlyCollection<ServiceRecorder> All
    {
        get
        {
            lock (_recorders)
            {
                return _recorders.Values.ToArray();
            }
        }
    }

    public ServiceRecorder For(string service)
    {
        lock (_recorders)
        {
            if (!_recorders.TryGetValue(service, out var r))
            {
                r = new ServiceRecorder(service, this);
                _recorders.Add(service, r);
            }

            return r;
        }
    }

    /// <summary>True the first time <paramref name="folder"/> is named since the last reset: one warning per folder, not one per service.</summary>
    public bool FirstWarningFor(string folder)
    {
        lock (_warnedFolders)
        {
            return _warnedFolders.Add(folder);
        }
    }

    public void Reset()
    {
        foreach (var r in All)
        {
            r.Reset();
        }

        lock (_warnedFolders)
        {
            _warnedFolders.Clear();
        }
    }
}
