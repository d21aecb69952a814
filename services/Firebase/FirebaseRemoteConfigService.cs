using System.Globalization;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.Firebase;

/// <summary>
/// Local stand-in for the remote-configuration service: defaults, fetch (answered by the "server", a JSON file read
/// afresh on every fetch: <c>&lt;data folder&gt;/remote-config.json</c>, else the shipped one), activate, values as text
/// or 64-bit integer, and the fetch information. Answers come in later frames on the main thread through routines on
/// the caller's host component, after the server's latency in unscaled seconds. As the service does
/// (firebase.google.com, Remote Config reference: fetch, ConfigSettings; "Quotas and limits"):
/// <list type="bullet">
/// <item>a fetch with a cache expiration answers from the cache, without asking the server, while the last
/// successful fetch is younger than that expiration; zero always asks the server;</item>
/// <item>a fetch that gets no answer within <see cref="FetchTimeout"/> (60 s, the service's default) fails with the
/// reason "error"; an answer after that is ignored;</item>
/// <item>a server file that no template could hold (see <see cref="RemoteServer.Parse"/>; larger than
/// <see cref="RemoteServer.MaxFileBytes"/>, refused unread) fails the fetch like a malformed one: one warning line
/// that names the file and the fault, quoting no more than the start of a key or value.</item>
/// </list>
/// Records go under "firebase-remote-config".
/// </summary>
public sealed class FirebaseRemoteConfigService
{
    /// <summary>The name the records go under.</summary>
    public const string RecordName = "firebase-remote-config";

    /// <summary>The server file's name in the data folder.</summary>
    public const string ServerFileName = "remote-config.json";

    /// <summary>How long a fetch waits for the server's answer (unscaled time): the service's default of 60 seconds.</summary>
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(60);

    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string>? _cached;
    private DateTime? _lastSuccess;
    private ConfigInfo _info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    /// <summary>The instance of the current host (the service's one instance; see <see cref="FirebaseApp"/>).</summary>
    public static FirebaseRemoteConfigService DefaultInstance => FirebaseApp.State.RemoteConfig ??= new FirebaseRemoteConfigService();

    /// <summary>Replaces the server file for tests and tools: when set, fetches read this text instead of any file.</summary>
    public static string? ServerTextOverride
    {
        get => FirebaseApp.State.ServerTextOverride;
        set => FirebaseApp.State.ServerTextOverride = value;
    }

    /// <summary>Facts about the last fetch.</summary>
    public ConfigInfo Info => _info;

    /// <summary>Fetches started since this instance was made.</summary>
    public int FetchCount { get; private set; }

    /// <summary>All keys with a default or an active value.</summary>
    public IEnumerable<string> Keys => _defaults.Keys.Union(_active.Keys, StringComparer.Ordinal);

    private static ServiceRecorder Recorder => ServiceRecords.For(RecordName);

    /// <summary>Where the server file is looked up: the data folder's file when it exists, else the shipped one (null when neither).</summary>
    public static string? ServerFilePath()
    {
        if (ServiceRecords.DataFolder is { } folder)
        {
            var own = Path.Combine(folder, ServerFileName);
            if (File.Exists(own))
            {
                return own;
            }
        }

        var shipped = Path.Combine(AppContext.BaseDirectory, "resources", ServerFileName);
        return File.Exists(shipped) ? shipped : null;
    }

    /// <summary>Registers defaults (values as their invariant text; booleans as 1 or 0); completes in the next frame.</summary>
    public ServiceTask<bool> SetDefaultsAsync(Component host, IEnumerable<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(values);
        var texts = values.Select(kv => new KeyValuePair<string, string>(kv.Key, Text(kv.Value))).ToList();
        Recorder.Write("setDefaults", ("defaults", texts));
        var task = new ServiceTask<bool>();
        Later.Frames(host, 1, () =>
        {
            foreach (var (k, v) in texts)
            {
                _defaults[k] = v;
            }

            task.Complete(true);
        });
        return task;
    }

    /// <summary>
    /// Asks the server for values, or answers from the cache: with a positive <paramref name="cacheExpiration"/> and a
    /// successful fetch younger than it, the fetch succeeds in the next frame with the values of that fetch, and the
    /// server is not read. Otherwise the server file is read now and its answer comes after its latency, or the fetch
    /// fails after <see cref="FetchTimeout"/> when it has not answered by then.
    /// </summary>
    public ServiceTask<bool> FetchAsync(Component host, TimeSpan cacheExpiration)
    {
        ArgumentNullException.ThrowIfNull(host);
        FetchCount++;
        var task = new ServiceTask<bool>();
        var now = Now(host);
        if (cacheExpiration > TimeSpan.Zero && _cached is not null && _lastSuccess is { } last && now - last < cacheExpiration)
        {
            Recorder.Write("fetch", ("cacheExpirationSeconds", cacheExpiration.TotalSeconds), ("fromCache", true));
            var cached = _cached;
            Later.Frames(host, 1, () =>
            {
                _fetched = new Dictionary<string, string>(cached, StringComparer.Ordinal);
                _info = _info with { LastFetchStatus = LastFetchStatus.Success };
                Recorder.Write("fetchAnswered", ("status", "success"), ("fromCache", true));
                task.Complete(true);
            });
            return task;
        }

        var (server, source, fault) = ReadServer();
        _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        if (server is null)
        {
            Log.Warning($"{RecordName} stand-in: the server file {source} is refused ({fault}); the fetch fails");
            Recorder.Write("fetch", ("cacheExpirationSeconds", cacheExpiration.TotalSeconds), ("server", source), ("malformed", fault));
            Later.Frames(host, 1, () => Failed(task, host, FetchFailureReason.Error, "the server file is refused: " + fault, 0));
            return task;
        }

        Recorder.Write(
            "fetch",
            ("cacheExpirationSeconds", cacheExpiration.TotalSeconds),
            ("server", source),
            ("mode", server.Mode.ToString().ToLowerInvariant()),
            ("latencySeconds", server.LatencySeconds));
        if (server.Mode == ServerFailureMode.Never || server.LatencySeconds > FetchTimeout.TotalSeconds)
        {
            // The answer would come too late, or never: the fetch times out as the service's does.
            Later.Seconds(host, (float)FetchTimeout.TotalSeconds, () => Failed(task, host, FetchFailureReason.Error, "fetch timed out", 0));
            return task;
        }

        Later.Seconds(host, server.LatencySeconds, () =>
        {
            switch (server.Mode)
            {
                case ServerFailureMode.Ok:
                    _fetched = new Dictionary<string, string>(server.Values, StringComparer.Ordinal);
                    _cached = _fetched;
                    var at = Now(host);
                    _lastSuccess = at;
                    _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = at };
                    Recorder.Write("fetchAnswered", ("status", "success"), ("values", server.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList()));
                    task.Complete(true);
                    break;
                case ServerFailureMode.Throttled:
                    Failed(task, host, FetchFailureReason.Throttled, "fetch throttled", server.ThrottleSeconds);
                    break;
                default:
                    Failed(task, host, FetchFailureReason.Error, "fetch failed", 0);
                    break;
            }
        });
        return task;
    }

    /// <summary>Makes the last fetched values active; completes in the next frame with true when there was something to activate.</summary>
    public ServiceTask<bool> ActivateAsync(Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var task = new ServiceTask<bool>();
        Later.Frames(host, 1, () =>
        {
            var had = _fetched is not null;
            if (_fetched is not null)
            {
                _active.Clear();
                foreach (var (k, v) in _fetched)
                {
                    _active[k] = v;
                }

                _fetched = null;
            }

            Recorder.Write("activate", ("activated", had));
            task.Complete(had);
        });
        return task;
    }

    /// <summary>The value of <paramref name="key"/>: the active server value, else the default, else none (empty text).</summary>
    public ConfigValue GetValue(string key) =>
        _active.TryGetValue(key, out var v) ? new ConfigValue(v, ValueSource.Remote)
        : _defaults.TryGetValue(key, out var d) ? new ConfigValue(d, ValueSource.Default)
        : new ConfigValue(string.Empty, ValueSource.Static);

    private void Failed(ServiceTask<bool> task, Component host, FetchFailureReason reason, string error, double throttleSeconds)
    {
        var now = Now(host);
        _info = _info with
        {
            LastFetchStatus = LastFetchStatus.Failure,
            LastFetchFailureReason = reason,
            ThrottledEndTime = reason == FetchFailureReason.Throttled ? now.AddSeconds(throttleSeconds) : _info.ThrottledEndTime,
        };
        Recorder.Write("fetchAnswered", ("status", "failure"), ("reason", reason.ToString().ToLowerInvariant()), ("error", error));
        task.Fail(error);
    }

    private static (RemoteServer? Server, string Source, string? Fault) ReadServer()
    {
        string text;
        string source;
        if (ServerTextOverride is { } given)
        {
            text = given;
            source = "(set by the program)";
            if (given.Length > RemoteServer.MaxFileBytes)
            {
                return (null, source, TooLarge(given.Length, "characters"));
            }
        }
        else
        {
            var path = ServerFilePath();
            if (path is null)
            {
                return (new RemoteServer(new Dictionary<string, string>(), 0f, ServerFailureMode.Ok, 0), "(no server file)", null);
            }

            source = path;
            try
            {
                var length = new FileInfo(path).Length;
                if (length > RemoteServer.MaxFileBytes)
                {
                    return (null, source, TooLarge(length, "bytes"));
                }

                // Only a regular file is read (a named pipe would wait for ever), and no more than a template holds.
                text = SafeFile.ReadAllText(path, RemoteServer.MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, source, "cannot read it: " + e.Message);
            }
        }

        try
        {
            return (RemoteServer.Parse(text), source, null);
        }
        catch (FormatException e)
        {
            return (null, source, e.Message);
        }
    }

    private static string TooLarge(long size, string unit) => string.Create(
        CultureInfo.InvariantCulture,
        $"{size:N0} {unit}, over the {RemoteServer.MaxFileBytes:N0} bytes a template within the service's limits can take");

    private static DateTime Now(Component host) => host.Scene.WallClock.GetUtcNow().UtcDateTime;

    private static string Text(object? value) => value switch
    {
        null => string.Empty,
        bool b => b ? "1" : "0",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
