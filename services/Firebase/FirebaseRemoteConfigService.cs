using System.Globalization;
using System.Text.Json;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.Firebase;

/// <summary>Status of the last fetch.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure recorded.</summary>
    Invalid = 0,

    /// <summary>The server refused because of too many fetches.</summary>
    Throttled = 1,

    /// <summary>Any other error.</summary>
    Error = 2,
}

/// <summary>How the stand-in server answers a fetch.</summary>
public enum ServerFailureMode
{
    /// <summary>The fetch succeeds with the file's values.</summary>
    Ok = 0,

    /// <summary>The fetch fails with an error.</summary>
    Error = 1,

    /// <summary>The fetch fails as throttled.</summary>
    Throttled = 2,

    /// <summary>The fetch never answers.</summary>
    Never = 3,
}

/// <summary>Facts about the last fetch; times are on the scene's wall clock (UTC).</summary>
/// <param name="LastFetchStatus">Success, failure or pending.</param>
/// <param name="LastFetchFailureReason">Why the last failure happened.</param>
/// <param name="ThrottledEndTime">Until when fetching is throttled.</param>
/// <param name="FetchTime">When the last successful fetch happened.</param>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>Where a value came from.</summary>
public enum ValueSource
{
    /// <summary>No value at all.</summary>
    Static = 0,

    /// <summary>The registered default.</summary>
    Default = 1,

    /// <summary>An activated server value.</summary>
    Remote = 2,
}

/// <summary>One value of the remote configuration, readable as text or as a 64-bit integer.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    /// <summary>The value read as a 64-bit integer; throws <see cref="FormatException"/> or <see cref="OverflowException"/> when it is not one.</summary>
    public long LongValue => long.Parse(StringValue.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>True unless there is no value at all.</summary>
    public bool HasValue => Source != ValueSource.Static;
}

/// <summary>What the stand-in server holds: values as text, the answer's latency in seconds, and how it answers.</summary>
/// <param name="Values">Values by key, as text.</param>
/// <param name="LatencySeconds">Seconds (unscaled) until the fetch answers.</param>
/// <param name="Mode">How it answers.</param>
/// <param name="ThrottleSeconds">Seconds of throttling reported by a throttled answer.</param>
public sealed record RemoteServer(IReadOnlyDictionary<string, string> Values, float LatencySeconds, ServerFailureMode Mode, double ThrottleSeconds)
{
    /// <summary>
    /// Reads the server file: <c>{"latencySeconds": s, "mode": "ok"|"error"|"throttled"|"never", "throttleSeconds": s,
    /// "values": {key: value}}</c>. A value may be a text, a number (its JSON text), a boolean (1 or 0, as the service
    /// stores booleans), or an array of those (joined with '_', the array encoding); null means no value.
    /// Throws <see cref="FormatException"/> naming the fault when the text is not such a file.
    /// </summary>
    public static RemoteServer Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message, e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the file is not a JSON object");
            }

            var latency = 0f;
            var mode = ServerFailureMode.Ok;
            var throttle = 3600.0;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "latencySeconds":
                        latency = (float)Number(p.Value, p.Name);
                        if (!(latency >= 0) || !float.IsFinite(latency))
                        {
                            throw new FormatException("\"latencySeconds\" must be a number of seconds, 0 or more");
                        }

                        break;
                    case "throttleSeconds":
                        throttle = Number(p.Value, p.Name);
                        if (!(throttle >= 0) || !double.IsFinite(throttle))
                        {
                            throw new FormatException("\"throttleSeconds\" must be a number of seconds, 0 or more");
                        }

                        break;
                    case "mode":
                        mode = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() switch
                        {
                            "ok" => ServerFailureMode.Ok,
                            "error" => ServerFailureMode.Error,
                            "throttled" => ServerFailureMode.Throttled,
                            "never" => ServerFailureMode.Never,
                            var other => throw new FormatException($"\"mode\" is '{other}'; it must be ok, error, throttled or never"),
                        } : throw new FormatException("\"mode\" must be a text: ok, error, throttled or never");
                        break;
                    case "values":
                        if (p.Value.ValueKind != JsonValueKind.Object)
                        {
                            throw new FormatException("\"values\" must be an object of key: value");
                        }

                        foreach (var v in p.Value.EnumerateObject())
                        {
                            if (ValueText(v.Value, v.Name) is { } text)
                            {
                                values[v.Name] = text;
                            }
                        }

                        break;
                    default:
                        throw new FormatException($"unknown entry \"{p.Name}\" (expected latencySeconds, mode, throttleSeconds, values)");
                }
            }

            return new RemoteServer(values, latency, mode, throttle);
        }
    }

    private static double Number(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new FormatException($"\"{name}\" must be a number");

    private static string? ValueText(JsonElement e, string key) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "1",
        JsonValueKind.False => "0",
        JsonValueKind.Array => string.Join('_', e.EnumerateArray().Select(x => x.ValueKind is JsonValueKind.Array or JsonValueKind.Object or JsonValueKind.Null
            ? throw new FormatException($"value \"{key}\" holds an element that is not a text, number or boolean")
            : ValueText(x, key))),
        _ => throw new FormatException($"value \"{key}\" must be a text, number, boolean or array"),
    };
}

/// <summary>
/// Local stand-in for the remote-configuration service: defaults, fetch (answered by the "server", a JSON file read
/// afresh on every fetch: <c>&lt;data folder&gt;/remote-config.json</c>, else the shipped one), activate, values as text
/// or 64-bit integer, and the fetch information. Answers come in later frames on the main thread through routines on
/// the caller's host component, after the server's latency in unscaled seconds. A malformed server file is a failed
/// fetch with a warning line that names the file and the fault. Records go under "firebase-remote-config".
/// </summary>
public sealed class FirebaseRemoteConfigService
{
    /// <summary>The name the records go under.</summary>
    public const string RecordName = "firebase-remote-config";

    /// <summary>The server file's name in the data folder.</summary>
    public const string ServerFileName = "remote-config.json";

    private static FirebaseRemoteConfigService? defaultInstance;

    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private ConfigInfo info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    /// <summary>The process-wide instance.</summary>
    public static FirebaseRemoteConfigService DefaultInstance => defaultInstance ??= new FirebaseRemoteConfigService();

    /// <summary>Replaces the server file for tests and tools: when set, fetches read this text instead of any file.</summary>
    public static string? ServerTextOverride { get; set; }

    /// <summary>Facts about the last fetch.</summary>
    public ConfigInfo Info => info;

    /// <summary>Fetches started since this instance was made.</summary>
    public int FetchCount { get; private set; }

    /// <summary>All keys with a default or an active value.</summary>
    public IEnumerable<string> Keys => defaults.Keys.Union(active.Keys, StringComparer.Ordinal);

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
                defaults[k] = v;
            }

            task.Complete(true);
        });
        return task;
    }

    /// <summary>
    /// Asks the server for values. <paramref name="cacheExpiration"/> zero always asks the server (the stand-in never
    /// answers from a cache). The server file is read now; the answer comes after its latency.
    /// </summary>
    public ServiceTask<bool> FetchAsync(Component host, TimeSpan cacheExpiration)
    {
        ArgumentNullException.ThrowIfNull(host);
        FetchCount++;
        var task = new ServiceTask<bool>();
        var (server, source, fault) = ReadServer();
        info = info with { LastFetchStatus = LastFetchStatus.Pending };
        if (server is null)
        {
            Log.Warning($"{RecordName} stand-in: the server file {source} is malformed ({fault}); the fetch fails");
            Recorder.Write("fetch", ("cacheExpirationSeconds", cacheExpiration.TotalSeconds), ("server", source), ("malformed", fault));
            Later.Frames(host, 1, () => Failed(task, host, FetchFailureReason.Error, "the server file is malformed: " + fault, 0));
            return task;
        }

        Recorder.Write(
            "fetch",
            ("cacheExpirationSeconds", cacheExpiration.TotalSeconds),
            ("server", source),
            ("mode", server.Mode.ToString().ToLowerInvariant()),
            ("latencySeconds", server.LatencySeconds));
        if (server.Mode == ServerFailureMode.Never)
        {
            return task;
        }

        Later.Seconds(host, server.LatencySeconds, () =>
        {
            switch (server.Mode)
            {
                case ServerFailureMode.Ok:
                    fetched = new Dictionary<string, string>(server.Values, StringComparer.Ordinal);
                    info = info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = Now(host) };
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
            var had = fetched is not null;
            if (fetched is not null)
            {
                active.Clear();
                foreach (var (k, v) in fetched)
                {
                    active[k] = v;
                }

                fetched = null;
            }

            Recorder.Write("activate", ("activated", had));
            task.Complete(had);
        });
        return task;
    }

    /// <summary>The value of <paramref name="key"/>: the active server value, else the default, else none (empty text).</summary>
    public ConfigValue GetValue(string key) =>
        active.TryGetValue(key, out var v) ? new ConfigValue(v, ValueSource.Remote)
        : defaults.TryGetValue(key, out var d) ? new ConfigValue(d, ValueSource.Default)
        : new ConfigValue(string.Empty, ValueSource.Static);

    internal static void ResetDefaultInstance()
    {
        defaultInstance = null;
        ServerTextOverride = null;
    }

    private void Failed(ServiceTask<bool> task, Component host, FetchFailureReason reason, string error, double throttleSeconds)
    {
        var now = Now(host);
        info = info with
        {
            LastFetchStatus = LastFetchStatus.Failure,
            LastFetchFailureReason = reason,
            ThrottledEndTime = reason == FetchFailureReason.Throttled ? now.AddSeconds(throttleSeconds) : info.ThrottledEndTime,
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
                text = File.ReadAllText(path);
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
