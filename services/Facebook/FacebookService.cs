using System.Collections;
using System.Globalization;
using Tovenrik.Runtime;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.Facebook;

/// <summary>
/// Local stand-in for the app-events service: asynchronous initialise, the automatic-logging and
/// advertiser-identifier switches, app activation and events with a parameter map. It enforces the service's
/// documented limits (developers.facebook.com, App Events: "Limits"; the SDK's app-event parameter checks):
/// <list type="bullet">
/// <item>event names and parameter keys of 1 to 40 letters, digits, underscores, hyphens and spaces, not starting with
/// a hyphen or a space (an invalid event is dropped, an invalid key is dropped from its event);</item>
/// <item>at most 1,000 distinct event names for the app: events of a 1,001st name are dropped (names are counted since
/// the stand-in started);</item>
/// <item>at most 25 distinct parameter names per event name, counted across all the calls of that event: a parameter
/// under a 26th new name is dropped from its event;</item>
/// <item>parameter values are texts or numbers only: an event with any other value (a boolean, a list, a missing
/// value) is dropped whole, as the service's SDK refuses it.</item>
/// </list>
/// Each refusal is an error record with the reason. Records go under "facebook".
/// </summary>
public static class FacebookService
{
    /// <summary>The name the records go under.</summary>
    public const string RecordName = "facebook";

    /// <summary>Longest event name or parameter key.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Most distinct parameter names one event name keeps, across all its calls.</summary>
    public const int MaxParameters = 25;

    /// <summary>Most distinct event names the service keeps for an app.</summary>
    public const int MaxEventNames = 1000;

    /// <summary>True once an initialisation succeeded.</summary>
    public static bool IsInitialized
    {
        get => State.IsInitialized;
        private set => State.IsInitialized = value;
    }

    /// <summary>Whether the service logs app events by itself.</summary>
    public static bool AutoLogAppEventsEnabled
    {
        get => State.AutoLogAppEventsEnabled;
        private set => State.AutoLogAppEventsEnabled = value;
    }

    /// <summary>Whether the advertiser identifier is collected.</summary>
    public static bool AdvertiserIdCollectionEnabled
    {
        get => State.AdvertiserIdCollectionEnabled;
        private set => State.AdvertiserIdCollectionEnabled = value;
    }

    /// <summary>App activations reported since the last <see cref="Reset"/>.</summary>
    public static int Activations
    {
        get => State.Activations;
        private set => State.Activations = value;
    }

    /// <summary>When true, initialisations complete without making the service ready (for trying the failure path).</summary>
    public static bool NextInitFails
    {
        get => State.NextInitFails;
        set => State.NextInitFails = value;
    }

    /// <summary>Frames until an initialisation completes (at least 1).</summary>
    public static int InitFrames
    {
        get => State.InitFrames;
        set => State.InitFrames = value;
    }

    private static ServiceRecorder Recorder => ServiceRecords.For(RecordName);

    private static FacebookState State => StandInState.Of<FacebookState>("FacebookService");

    /// <summary>The parameter names each event name was sent with so far (the service keeps them per app).</summary>
    private static Dictionary<string, HashSet<string>> ParameterNames => State.ParameterNames;

    /// <summary>Initialises the service; <paramref name="onInitComplete"/> runs on the main thread in a later frame, through a routine on <paramref name="host"/>.</summary>
    public static void Init(Component host, Action? onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(host);
        Recorder.Write("init");
        var fails = NextInitFails;
        Later.Frames(host, InitFrames, () =>
        {
            IsInitialized = IsInitialized || !fails;
            Recorder.Write("initCompleted", ("initialized", IsInitialized));
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Switches the automatic logging of app events.</summary>
    public static void SetAutoLogAppEventsEnabled(bool enabled)
    {
        AutoLogAppEventsEnabled = enabled;
        Recorder.Write("setAutoLogAppEventsEnabled", ("enabled", enabled));
    }

    /// <summary>Switches the collection of the advertiser identifier.</summary>
    public static void SetAdvertiserIdCollectionEnabled(bool enabled)
    {
        AdvertiserIdCollectionEnabled = enabled;
        Recorder.Write("setAdvertiserIdCollectionEnabled", ("enabled", enabled));
    }

    /// <summary>Reports that the app came to the foreground.</summary>
    public static void ActivateApp()
    {
        Activations++;
        Recorder.Write("activateApp", ("initialized", IsInitialized));
    }

    /// <summary>Logs an app event with an optional value to sum and an optional parameter map (values texts or numbers).</summary>
    public static void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var nameError = NameError(name);
        if (nameError is not null)
        {
            Recorder.Violation("logAppEvent", "event " + nameError + "; event dropped", ("name", name));
            return;
        }

        foreach (var (key, value) in parameters ?? new Dictionary<string, object?>())
        {
            if (!IsTextOrNumber(value))
            {
                Recorder.Violation(
                    "logAppEvent",
                    $"parameter '{Excerpt.Of(key)}' holds {Kind(value)}, not a text or a number; event dropped",
                    ("name", name),
                    ("parameter", key));
                return;
            }
        }

        var known = ParameterNames.TryGetValue(name, out var names);
        if (!known && ParameterNames.Count >= MaxEventNames)
        {
            Recorder.Violation("logAppEvent", string.Create(CultureInfo.InvariantCulture, $"already {MaxEventNames} distinct event names; event dropped"), ("name", name));
            return;
        }

        if (names is null)
        {
            names = new HashSet<string>(StringComparer.Ordinal);
            ParameterNames.Add(name, names);
        }

        var kept = new List<KeyValuePair<string, object?>>();
        foreach (var (key, value) in parameters ?? new Dictionary<string, object?>())
        {
            var keyError = NameError(key);
            if (keyError is not null)
            {
                Recorder.Violation("logAppEvent", "parameter " + keyError + "; dropped", ("name", name), ("parameter", key));
                continue;
            }

            if (!names.Contains(key))
            {
                if (names.Count >= MaxParameters)
                {
                    Recorder.Violation(
                        "logAppEvent",
                        string.Create(CultureInfo.InvariantCulture, $"the event already has {MaxParameters} distinct parameter names; parameter dropped"),
                        ("name", name),
                        ("parameter", key));
                    continue;
                }

                names.Add(key);
            }

            kept.Add(new(key, value));
        }

        Recorder.Write("logAppEvent", ("name", name), ("valueToSum", valueToSum), ("params", kept), ("initialized", IsInitialized));
    }

    /// <summary>
    /// Why <paramref name="name"/> is not a valid event name or parameter key, or null when it is: 1 to 40 letters,
    /// digits, underscores, hyphens and spaces, not starting with a hyphen or a space.
    /// </summary>
    public static string? NameError(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "name is empty";
        }

        if (name.Length > MaxNameLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"name '{Excerpt.Of(name)}' is {name.Length} characters, over {MaxNameLength}");
        }

        if (name[0] is '-' or ' ')
        {
            return $"name '{Excerpt.Of(name)}' starts with '{name[0]}'";
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or ' '))
            {
                return $"name '{Excerpt.Of(name)}' holds '{c}', not a letter, digit, underscore, hyphen or space";
            }
        }

        return null;
    }

    /// <summary>Back to a fresh process: not initialised, switches off, nothing counted.</summary>
    public static void Reset() => State.Reset();

    private static bool IsTextOrNumber(object? value) =>
        value is string or int or long or short or byte or float or double or decimal or uint or ulong or ushort or sbyte;

    private static string Kind(object? value) => value switch
    {
        null => "no value",
        bool => "a boolean",
        IEnumerable => "a list",
        _ => "a " + value.GetType().Name,
    };
}
