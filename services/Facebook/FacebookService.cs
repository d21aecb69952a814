using System.Collections;
using System.Globalization;
using Tovenrik.Runtime;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.Facebook;

/// <summary>
/// Local stand-in for the app-events service: asynchronous initialise, the automatic-logging and
/// advertiser-identifier switches, app activation and events with a parameter map. It enforces the service's limits:
/// event names and parameter keys of 1 to 40 letters, digits, underscores, hyphens and spaces, not starting with a
/// hyphen or a space; at most 25 parameters; values texts or numbers (other values are sent as their text form, as the
/// service's own serialiser does; a missing value or a list is refused). An invalid event is dropped; a bad parameter,
/// and parameters past the 25th, are dropped from their event; each refusal is an error record. Records go under
/// "facebook".
/// </summary>
public static class FacebookService
{
    /// <summary>The name the records go under.</summary>
    public const string RecordName = "facebook";

    /// <summary>Longest event name or parameter key.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Most parameters one event keeps.</summary>
    public const int MaxParameters = 25;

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

    /// <summary>Logs an app event with an optional value to sum and an optional parameter map (values handed over as they are).</summary>
    public static void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var nameError = NameError(name);
        if (nameError is not null)
        {
            Recorder.Violation("logAppEvent", "event " + nameError + "; event dropped", ("name", name));
            return;
        }

        var kept = new List<KeyValuePair<string, object?>>();
        var index = 0;
        foreach (var (key, value) in parameters ?? new Dictionary<string, object?>())
        {
            index++;
            if (index > MaxParameters)
            {
                Recorder.Violation("logAppEvent", $"parameter {index} is past the {MaxParameters}th; dropped", ("name", name), ("parameter", key));
                continue;
            }

            var keyError = NameError(key);
            if (keyError is not null)
            {
                Recorder.Violation("logAppEvent", "parameter " + keyError + "; dropped", ("name", name), ("parameter", key));
                continue;
            }

            if (!TryValue(value, out var sent))
            {
                Recorder.Violation("logAppEvent", "parameter value is neither a text nor a number; dropped", ("name", name), ("parameter", key));
                continue;
            }

            kept.Add(new(key, sent));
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
            return string.Create(CultureInfo.InvariantCulture, $"name '{name}' is {name.Length} characters, over {MaxNameLength}");
        }

        if (name[0] is '-' or ' ')
        {
            return $"name '{name}' starts with '{name[0]}'";
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or ' '))
            {
                return $"name '{name}' holds '{c}', not a letter, digit, underscore, hyphen or space";
            }
        }

        return null;
    }

    /// <summary>Back to a fresh process: not initialised, switches off, nothing counted.</summary>
    public static void Reset() => State.Reset();

    private static bool TryValue(object? value, out object? sent)
    {
        switch (value)
        {
            case null:
            case IEnumerable and not string:
                sent = null;
                return false;
            case string or int or long or short or byte or float or double or decimal or uint or ulong or ushort or sbyte:
                sent = value;
                return true;
            default:
                sent = Convert.ToString(value, CultureInfo.InvariantCulture);
                return true;
        }
    }
}
