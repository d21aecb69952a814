using System.Globalization;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.Firebase;

/// <summary>
/// Local stand-in for the analytics service: the collection switch, user properties and events with integer,
/// floating and text parameters. It enforces the service's documented limits (firebase.google.com, reference of
/// FirebaseAnalytics.Event, logEvent and setUserProperty; Google Analytics help, "Event naming rules"):
/// <list type="bullet">
/// <item>event and parameter names of 1 to 40 letters, digits and underscores starting with a letter, not beginning
/// with "firebase_", "google_" or "ga_"; the reserved event names (<see cref="ReservedEventNames"/>, the events the
/// service collects by itself) are dropped, as the service drops them;</item>
/// <item>at most 500 distinct event names: events of a 501st name are dropped (names are counted since the stand-in
/// started, as one app instance's run);</item>
/// <item>at most 25 parameters (those past the 25th are dropped from the event); text values of at most 100
/// characters (an over-long value is dropped from its event);</item>
/// <item>user property names of at most 24 characters with the rules of event names, not one of the reserved names
/// (<see cref="ReservedUserPropertyNames"/>); values of at most 36 characters; at most 25 properties.</item>
/// </list>
/// Each refusal is an error record with the reason. Records go under "firebase-analytics".
/// </summary>
public static class FirebaseAnalyticsService
{
    /// <summary>Longest event or parameter name.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Most parameters one event keeps.</summary>
    public const int MaxParameters = 25;

    /// <summary>Longest text value of a parameter.</summary>
    public const int MaxTextValueLength = 100;

    /// <summary>Longest user property name.</summary>
    public const int MaxUserPropertyNameLength = 24;

    /// <summary>Longest user property value.</summary>
    public const int MaxUserPropertyValueLength = 36;

    /// <summary>Most user properties the service keeps.</summary>
    public const int MaxUserProperties = 25;

    /// <summary>Most distinct event names the service keeps.</summary>
    public const int MaxEventNames = 500;

    /// <summary>Name prefixes the service keeps for itself.</summary>
    public static readonly IReadOnlyList<string> ReservedPrefixes = ["firebase_", "google_", "ga_"];

    /// <summary>Event names the service collects by itself: an event sent under one of them is dropped.</summary>
    public static readonly IReadOnlySet<string> ReservedEventNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "ad_activeview", "ad_click", "ad_exposure", "ad_impression", "ad_query", "ad_reward", "adunit_exposure",
        "app_background", "app_clear_data", "app_exception", "app_install", "app_remove", "app_store_refund",
        "app_store_subscription_cancel", "app_store_subscription_convert", "app_store_subscription_renew",
        "app_update", "app_upgrade", "dynamic_link_app_open", "dynamic_link_app_update", "dynamic_link_first_open",
        "error", "firebase_campaign", "first_open", "first_visit", "in_app_purchase", "notification_dismiss",
        "notification_foreground", "notification_open", "notification_receive", "os_update", "session_start",
        "session_start_with_rollout", "user_engagement",
    };

    /// <summary>User property names the service keeps for itself: a property set under one of them is dropped.</summary>
    public static readonly IReadOnlySet<string> ReservedUserPropertyNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "first_open_after_install", "first_open_time", "first_visit_time", "last_deep_link_referrer", "user_id",
    };

    /// <summary>Whether analytics collection is on (the service's default is on).</summary>
    public static bool CollectionEnabled
    {
        get => FirebaseApp.State.CollectionEnabled;
        private set => FirebaseApp.State.CollectionEnabled = value;
    }

    /// <summary>The user properties the service holds now.</summary>
    public static IReadOnlyDictionary<string, string> UserProperties => Properties;

    private static Dictionary<string, string> Properties => FirebaseApp.State.Properties;

    /// <summary>The distinct event names the service was sent so far.</summary>
    private static HashSet<string> EventNames => FirebaseApp.State.EventNames;

    private static ServiceRecorder Recorder => ServiceRecords.For(FirebaseApp.RecordName);

    /// <summary>Switches analytics collection on or off.</summary>
    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Recorder.Write("setCollectionEnabled", ("enabled", enabled));
    }

    /// <summary>Sets (or, with a null value, clears) a user property.</summary>
    public static void SetUserProperty(string name, string? value)
    {
        var nameError = NameError(name, MaxUserPropertyNameLength)
            ?? (ReservedUserPropertyNames.Contains(name) ? $"name '{name}' is reserved by the service" : null);
        if (nameError is not null)
        {
            Recorder.Violation("setUserProperty", "user property " + nameError + "; dropped", ("name", name), ("value", value));
            return;
        }

        if (value is not null && value.Length > MaxUserPropertyValueLength)
        {
            Recorder.Violation("setUserProperty", string.Create(CultureInfo.InvariantCulture, $"user property value is {value.Length} characters, over {MaxUserPropertyValueLength}; dropped"), ("name", name), ("value", value));
            return;
        }

        if (value is null)
        {
            Properties.Remove(name);
        }
        else if (!Properties.ContainsKey(name) && Properties.Count >= MaxUserProperties)
        {
            Recorder.Violation("setUserProperty", $"already {MaxUserProperties} user properties; dropped", ("name", name), ("value", value));
            return;
        }
        else
        {
            Properties[name] = value;
        }

        Recorder.Write("setUserProperty", ("name", name), ("value", value), ("collected", CollectionEnabled));
    }

    /// <summary>Logs an event without parameters.</summary>
    public static void LogEvent(string name) => LogEvent(name, []);

    /// <summary>Logs an event with parameters, in order.</summary>
    public static void LogEvent(string name, params FirebaseParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var nameError = NameError(name, MaxNameLength)
            ?? (ReservedEventNames.Contains(name) ? $"name '{name}' is reserved: the service collects it by itself" : null);
        if (nameError is not null)
        {
            Recorder.Violation("logEvent", "event " + nameError + "; event dropped", ("name", name));
            return;
        }

        if (!EventNames.Contains(name))
        {
            if (EventNames.Count >= MaxEventNames)
            {
                Recorder.Violation("logEvent", string.Create(CultureInfo.InvariantCulture, $"already {MaxEventNames} distinct event names; event dropped"), ("name", name));
                return;
            }

            EventNames.Add(name);
        }

        var kept = new List<KeyValuePair<string, object?>>(Math.Min(parameters.Length, MaxParameters));
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (i >= MaxParameters)
            {
                Recorder.Violation("logEvent", $"parameter {i + 1} is past the {MaxParameters}th; dropped", ("name", name), ("parameter", p.Name));
                continue;
            }

            var paramError = NameError(p.Name, MaxNameLength);
            if (paramError is not null)
            {
                Recorder.Violation("logEvent", "parameter " + paramError + "; dropped", ("name", name), ("parameter", p.Name));
                continue;
            }

            if (p.Kind == ParameterKind.Text && p.TextValue!.Length > MaxTextValueLength)
            {
                Recorder.Violation("logEvent", string.Create(CultureInfo.InvariantCulture, $"parameter value is {p.TextValue.Length} characters, over {MaxTextValueLength}; dropped"), ("name", name), ("parameter", p.Name));
                continue;
            }

            kept.Add(new(p.Name, p.Value));
        }

        Recorder.Write("logEvent", ("name", name), ("params", kept), ("collected", CollectionEnabled));
    }

    /// <summary>
    /// Why <paramref name="name"/> is not a valid name of at most <paramref name="maxLength"/> characters, or null when
    /// it is: 1 to <paramref name="maxLength"/> letters, digits and underscores, starting with a letter, not beginning
    /// with a reserved prefix.
    /// </summary>
    public static string? NameError(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "name is empty";
        }

        if (name.Length > maxLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"name '{Excerpt.Of(name)}' is {name.Length} characters, over {maxLength}");
        }

        if (!char.IsAsciiLetter(name[0]))
        {
            return $"name '{Excerpt.Of(name)}' does not start with a letter";
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return $"name '{Excerpt.Of(name)}' holds '{c}', not a letter, digit or underscore";
            }
        }

        foreach (var prefix in ReservedPrefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return $"name '{name}' begins with the reserved prefix '{prefix}'";
            }
        }

        return null;
    }
}
