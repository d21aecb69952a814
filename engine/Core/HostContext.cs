using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

/// <summary>
/// What one host (a program's run, a test's headless driver, a tool's run) owns for the code that runs under it: its
/// standard output and error, its log sink, its event lines, the folders settings assets are read from, its data
/// folder, and the host-level services of libraries (for example the outside services' records folder). A scene made
/// while a host is current belongs to it (<see cref="Scene.Host"/>).
/// </summary>
/// <remarks>
/// <para>The current host (<see cref="Current"/>) is the one the calling thread or async flow runs under: a host makes
/// itself current on the flow it runs on (<see cref="MakeCurrent"/>, or <see cref="Enter"/> for a stretch of code), a
/// scene's frame and moments run under the scene's host, and tasks started from the flow inherit it. With no host
/// current the static doors fall back to the process's defaults: log lines go to the process's standard error,
/// event lines nowhere, settings assets come from the program's resources; doors that would change shared state
/// (a log file, a listener, an asset folder) refuse with a message instead.</para>
/// <para>Everything here may be read from any thread; the settings are meant to be set by the host before it runs.</para>
/// </remarks>
public sealed class HostContext
{
    private static readonly AsyncLocal<HostContext?> Ambient = new();
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>A host writing to <paramref name="output"/> and <paramref name="error"/> (the process's standard output and error when null).</summary>
    public HostContext(TextWriter? output = null, TextWriter? error = null)
    {
        Output = output ?? Console.Out;
        Error = error ?? Console.Error;
        Log = new LogSink(Error);
        EventLines = new EventLineWriter(Output);
    }

    /// <summary>The host the calling thread or async flow runs under, or null (see the remarks).</summary>
    public static HostContext? Current => Ambient.Value;

    /// <summary>The folder the program's own settings assets are shipped in (resources/settings beside the program).</summary>
    public static string ShippedAssetFolder { get; } = Path.Combine(AppContext.BaseDirectory, "resources", "settings");

    /// <summary>Where the host's standard output goes (event lines, reports of tools).</summary>
    public TextWriter Output { get; }

    /// <summary>Where the host's standard error goes (log lines, one-line faults).</summary>
    public TextWriter Error { get; }

    /// <summary>The host's log sink: what <see cref="Diagnostics.Log"/> writes to while this host is current.</summary>
    public LogSink Log { get; }

    /// <summary>The host's event lines on <see cref="Output"/>, off until switched on.</summary>
    public EventLineWriter EventLines { get; }

    /// <summary>The folder settings assets are read from (<see cref="ShippedAssetFolder"/> unless set).</summary>
    public string AssetFolder { get; set; } = ShippedAssetFolder;

    /// <summary>A folder whose settings assets win over those of <see cref="AssetFolder"/>, or null for none.</summary>
    public string? AssetOverrideFolder { get; set; }

    /// <summary>The host's per-user data folder once it is prepared, or null (none, or not usable: settings in memory).</summary>
    public string? DataFolder { get; set; }

    /// <summary>The frame count of the last frame a scene of this host began (log lines outside any scene carry it).</summary>
    public int LastFrame { get; internal set; }

    internal static HostContext? CurrentValue
    {
        get => Ambient.Value;
        set => Ambient.Value = value;
    }

    /// <summary>Makes this host current on the calling flow (and the tasks it starts) until another is made current.</summary>
    public void MakeCurrent() => Ambient.Value = this;

    /// <summary>Makes this host current on the calling flow until the returned scope is disposed, then brings back the previous one.</summary>
    public HostScope Enter() => new(this);

    /// <summary>A host-level service of type T, made by <paramref name="create"/> on first use.</summary>
    public T GetService<T>(Func<HostContext, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var s))
            {
                return (T)s;
            }

            var made = create(this);
            _services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The host-level service of type T, or null.</summary>
    public T? FindService<T>()
        where T : class
    {
        lock (_services)
        {
            return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
        }
    }

    /// <summary>Sets the host-level service of type T.</summary>
    public void SetService<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_services)
        {
            _services[typeof(T)] = service;
        }
    }

    /// <summary>
    /// The current host, or an <see cref="InvalidOperationException"/> naming <paramref name="door"/>: for doors that
    /// change what a host owns, which with no host would change it for every program and test in the process.
    /// </summary>
    public static HostContext RequireCurrent(string door) => Current ?? throw new InvalidOperationException(
        $"{door} belongs to the host the code runs under, and none is current on this thread. Set it from the program's " +
        "host (ProgramHost), from a headless driver, or within 'using var _ = new HostContext().Enter();'.");
}
