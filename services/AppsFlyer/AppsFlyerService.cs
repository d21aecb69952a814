using System.Globalization;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.AppsFlyer;

/// <summary>
/// Local stand-in for the attribution service: initialise with the developer key and app identifier, the debug
/// switch, start, anonymise, and events with text values. It enforces the service's documented limits
/// (dev.appsflyer.com, in-app events: event structure and "Revenue"), each refusal or cut an error record with the
/// reason:
/// <list type="bullet">
/// <item>event names of 1 to 100 characters: a longer or empty name drops the event;</item>
/// <item>values of at most 1,000 characters: a longer value is cut to its first 1,000 characters, as the service cuts
/// it;</item>
/// <item>revenue ("af_revenue") a plain decimal number, '.' as the decimal point, at most five decimals, with no
/// currency sign, thousands separator or exponent ("1.5", "-0.25"; not "abc", "1,5", "1e3"): another text is dropped
/// from the event, which keeps its other values.</item>
/// </list>
/// The developer key is a secret: records only say whether one was given. Records go under "appsflyer".
/// </summary>
public static class AppsFlyerService
{
    /// <summary>The name the records go under.</summary>
    public const string RecordName = "appsflyer";

    /// <summary>Longest event name.</summary>
    public const int MaxEventNameLength = 100;

    /// <summary>Longest event value; a longer one is cut to this length.</summary>
    public const int MaxValueLength = 1000;

    /// <summary>Most decimals of a revenue value.</summary>
    public const int MaxRevenueDecimals = 5;

    /// <summary>The key of the revenue value.</summary>
    public const string RevenueKey = "af_revenue";

    /// <summary>The app identifier given to initialise, or null.</summary>
    public static string? AppId
    {
        get => State.AppId;
        private set => State.AppId = value;
    }

    /// <summary>True once a developer key was given.</summary>
    public static bool HasDevKey
    {
        get => State.HasDevKey;
        private set => State.HasDevKey = value;
    }

    /// <summary>Whether the service logs for debugging.</summary>
    public static bool IsDebug
    {
        get => State.IsDebug;
        private set => State.IsDebug = value;
    }

    /// <summary>True once started.</summary>
    public static bool IsStarted
    {
        get => State.IsStarted;
        private set => State.IsStarted = value;
    }

    /// <summary>Whether the user's identity is hidden.</summary>
    public static bool IsAnonymized
    {
        get => State.IsAnonymized;
        private set => State.IsAnonymized = value;
    }

    private static ServiceRecorder Recorder => ServiceRecords.For(RecordName);

    private static AppsFlyerState State => StandInState.Of<AppsFlyerState>("AppsFlyerService");

    /// <summary>Initialises with the developer key (never recorded) and the app identifier.</summary>
    public static void InitSDK(string devKey, string appId)
    {
        HasDevKey = !string.IsNullOrEmpty(devKey);
        AppId = appId;
        Recorder.Write("init", ("devKeyGiven", HasDevKey), ("appId", appId));
    }

    /// <summary>Switches debug logging.</summary>
    public static void SetIsDebug(bool debug)
    {
        IsDebug = debug;
        Recorder.Write("setIsDebug", ("debug", debug));
    }

    /// <summary>Starts the service.</summary>
    public static void StartSDK()
    {
        IsStarted = true;
        Recorder.Write("start", ("initialized", HasDevKey && !string.IsNullOrEmpty(AppId)));
    }

    /// <summary>Hides (true) or shows (false) the user's identity.</summary>
    public static void AnonymizeUser(bool anonymize)
    {
        IsAnonymized = anonymize;
        Recorder.Write("anonymizeUser", ("anonymize", anonymize));
    }

    /// <summary>Sends an event with text values, in the map's order.</summary>
    public static void SendEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (string.IsNullOrEmpty(eventName) || eventName.Length > MaxEventNameLength)
        {
            Recorder.Violation(
                "sendEvent",
                string.Create(CultureInfo.InvariantCulture, $"event name of {eventName?.Length ?? 0} characters, not 1 to {MaxEventNameLength}; event dropped"),
                ("name", eventName));
            return;
        }

        var kept = new List<KeyValuePair<string, string>>(values.Count);
        foreach (var (key, given) in values)
        {
            var value = given ?? string.Empty;
            if (value.Length > MaxValueLength)
            {
                Recorder.Violation(
                    "sendEvent",
                    string.Create(CultureInfo.InvariantCulture, $"value is {value.Length} characters, over {MaxValueLength}; cut to {MaxValueLength}"),
                    ("name", eventName),
                    ("key", key));
                value = value[..MaxValueLength];
            }

            if (key == RevenueKey && !IsRevenue(value))
            {
                Recorder.Violation(
                    "sendEvent",
                    $"revenue '{Excerpt.Of(value)}' is not a plain decimal with at most {MaxRevenueDecimals} decimals; dropped from the event",
                    ("name", eventName),
                    ("key", key));
                continue;
            }

            kept.Add(new(key, value));
        }

        Recorder.Write("sendEvent", ("name", eventName), ("values", kept), ("started", IsStarted), ("anonymized", IsAnonymized));
    }

    /// <summary>Whether <paramref name="text"/> is a revenue the service takes: digits, an optional leading '-', and at most five decimals after a '.'.</summary>
    public static bool IsRevenue(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var i = text[0] == '-' ? 1 : 0;
        var digits = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            i++;
            digits++;
        }

        if (digits == 0)
        {
            return false;
        }

        if (i == text.Length)
        {
            return true;
        }

        if (text[i] != '.')
        {
            return false;
        }

        var decimals = text.Length - i - 1;
        if (decimals is < 1 or > MaxRevenueDecimals)
        {
            return false;
        }

        for (var j = i + 1; j < text.Length; j++)
        {
            if (!char.IsAsciiDigit(text[j]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Back to a fresh process.</summary>
    public static void Reset()
    {
        var state = State;
        state.AppId = null;
        state.HasDevKey = false;
        state.IsDebug = false;
        state.IsStarted = false;
        state.IsAnonymized = false;
    }
}
