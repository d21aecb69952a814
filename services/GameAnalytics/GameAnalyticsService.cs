using System.Globalization;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.GameAnalytics;

/// <summary>
/// Local stand-in for the game-analytics service: the submission switch, initialise, design, progression and ad
/// events with their codes. It enforces the service's documented limits, and drops an event that breaks one with an
/// error record that gives the reason (so does an event sent before initialise):
/// <list type="bullet">
/// <item>design event id: 1 to 5 parts separated by ':', each part 1 to 64 characters of letters, digits, spaces and
/// <c>-_.()!?</c> (docs.gameanalytics.com, event types, design events);</item>
/// <item>progression: the status start, complete or fail, and 1 to 3 progression parts with the part rules above
/// (event types, progression events);</item>
/// <item>ad events: the actions clicked, show, failed show, reward received, request and loaded; the ad types video,
/// rewarded video, playable, interstitial, offer wall and banner; an ad SDK name in lower case with no spaces or
/// underscores; a placement of 1 to 64 characters; a failed show's reason one of unknown, offline, no fill, internal
/// error, invalid request, unable to precache (event types, ad events; the SDK's ad action, type and error codes).</item>
/// </list>
/// Records go under "gameanalytics".
/// </summary>
public static class GameAnalyticsService
{
    /// <summary>The name the records go under.</summary>
    public const string RecordName = "gameanalytics";

    /// <summary>Longest part of an event identifier.</summary>
    public const int MaxPartLength = 64;

    /// <summary>Most parts of a design event identifier.</summary>
    public const int MaxDesignParts = 5;

    /// <summary>Most progression parts.</summary>
    public const int MaxProgressionParts = 3;

    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    public static bool IsInitialized
    {
        get => State.IsInitialized;
        private set => State.IsInitialized = value;
    }

    /// <summary>Whether events are submitted (the service's default is on).</summary>
    public static bool EventSubmissionEnabled
    {
        get => State.EventSubmissionEnabled;
        private set => State.EventSubmissionEnabled = value;
    }

    /// <summary>The build text the service reports, as fixed at initialise.</summary>
    public static string? Build
    {
        get => State.Build;
        private set => State.Build = value;
    }

    /// <summary>The stand-in's state: the current host's (see <see cref="StandInState"/>).</summary>
    internal static GameAnalyticsState State => StandInState.Of<GameAnalyticsState>("GameAnalyticsService");

    private static ServiceRecorder Recorder => ServiceRecords.For(RecordName);

    /// <summary>Switches event submission on or off.</summary>
    public static void SetEnabledEventSubmission(bool enabled)
    {
        EventSubmissionEnabled = enabled;
        Recorder.Write("setEnabledEventSubmission", ("enabled", enabled));
    }

    /// <summary>Starts the service with its settings.</summary>
    public static void Initialize()
    {
        Build = GameAnalyticsSettings.UsePlayerSettingsBuildNumber ? "(app build number)" : GameAnalyticsSettings.Android?.Build;
        IsInitialized = true;
        Recorder.Write("initialize", ("build", Build), ("usePlayerSettingsBuildNumber", GameAnalyticsSettings.UsePlayerSettingsBuildNumber));
    }

    /// <summary>Sends a design event whose identifier is a ':'-separated path.</summary>
    public static void NewDesignEvent(string eventId)
    {
        if (Refused("designEvent", IdError(eventId, MaxDesignParts), ("eventId", eventId)))
        {
            return;
        }

        Recorder.Write("designEvent", ("eventId", eventId), ("submitted", EventSubmissionEnabled));
    }

    /// <summary>Sends a progression event with its status and up to three progression parts (the later ones optional).</summary>
    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null)
    {
        var fields = new List<(string, object?)> { ("status", (int)status), ("statusName", status.ToString()), ("progression01", progression01) };
        if (progression02 is not null)
        {
            fields.Add(("progression02", progression02));
        }

        if (progression03 is not null)
        {
            fields.Add(("progression03", progression03));
        }

        var error = status is GAProgressionStatus.Start or GAProgressionStatus.Complete or GAProgressionStatus.Fail
            ? ProgressionError(progression01, progression02, progression03)
            : $"progression status {(int)status} ({status}) is not start, complete or fail";
        if (Refused("progressionEvent", error, [.. fields]))
        {
            return;
        }

        fields.Add(("submitted", EventSubmissionEnabled));
        Recorder.Write("progressionEvent", [.. fields]);
    }

    /// <summary>Sends an ad event.</summary>
    public static void NewAdEvent(GAAdAction action, GAAdType type, string adNetwork, string placement) => Ad(action, type, adNetwork, placement, null);

    /// <summary>Sends an ad event with an error code.</summary>
    public static void NewAdEvent(GAAdAction action, GAAdType type, string adNetwork, string placement, GAAdError error) => Ad(action, type, adNetwork, placement, error);

    /// <summary>
    /// Why an ad event is not one the service takes, or null when it is: a listed action and ad type, an ad SDK name in
    /// lower case with no spaces or underscores, a placement of 1 to 64 characters, and a listed reason for a failed show.
    /// </summary>
    public static string? AdError(GAAdAction action, GAAdType type, string? adNetwork, string? placement, GAAdError? error)
    {
        if (action is GAAdAction.Undefined || !Enum.IsDefined(action))
        {
            return $"ad action {(int)action} ({action}) is not one of clicked, show, failed show, reward received, request, loaded";
        }

        if (type is GAAdType.Undefined || !Enum.IsDefined(type))
        {
            return $"ad type {(int)type} ({type}) is not one of video, rewarded video, playable, interstitial, offer wall, banner";
        }

        if (string.IsNullOrEmpty(adNetwork))
        {
            return "ad SDK name is empty";
        }

        foreach (var c in adNetwork)
        {
            if (char.IsUpper(c) || char.IsWhiteSpace(c) || c == '_')
            {
                return $"ad SDK name '{Excerpt.Of(adNetwork)}' holds '{c}': it must be lower case with no spaces or underscores";
            }
        }

        if (string.IsNullOrEmpty(placement) || placement.Length > MaxPartLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"placement of {placement?.Length ?? 0} characters, not 1 to {MaxPartLength}");
        }

        if (error is { } e && (e is GAAdError.Undefined || !Enum.IsDefined(e)))
        {
            return $"ad error {(int)e} ({e}) is not one of unknown, offline, no fill, internal error, invalid request, unable to precache";
        }

        return null;
    }

    /// <summary>
    /// Why <paramref name="id"/> is not an identifier of at most <paramref name="maxParts"/> ':'-separated parts of
    /// 1 to 64 allowed characters (letters, digits, spaces, <c>-_.()!?</c>), or null when it is one.
    /// </summary>
    public static string? IdError(string? id, int maxParts)
    {
        if (string.IsNullOrEmpty(id))
        {
            return "identifier is empty";
        }

        var parts = id.Split(':');
        if (parts.Length > maxParts)
        {
            return string.Create(CultureInfo.InvariantCulture, $"identifier '{Excerpt.Of(id)}' has {parts.Length} parts, over {maxParts}");
        }

        foreach (var part in parts)
        {
            if (part.Length == 0)
            {
                return $"identifier '{Excerpt.Of(id)}' has an empty part";
            }

            if (part.Length > MaxPartLength)
            {
                return string.Create(CultureInfo.InvariantCulture, $"identifier '{Excerpt.Of(id)}' has a part of {part.Length} characters, over {MaxPartLength}");
            }

            foreach (var c in part)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c is not (' ' or '-' or '_' or '.' or '(' or ')' or '!' or '?'))
                {
                    return $"identifier '{Excerpt.Of(id)}' holds '{c}', not a letter, digit, space or one of -_.()!?";
                }
            }
        }

        return null;
    }

    /// <summary>Back to a fresh process: not initialised, submission on, default settings.</summary>
    public static void Reset() => State.Reset();

    private static void Ad(GAAdAction action, GAAdType type, string adNetwork, string placement, GAAdError? error)
    {
        (string, object?)[] fields =
        [
            ("action", (int)action),
            ("actionName", action.ToString()),
            ("adType", (int)type),
            ("adTypeName", type.ToString()),
            ("adNetwork", adNetwork),
            ("placement", placement),
            ("adError", error is { } e ? (int)e : null),
        ];
        if (Refused("adEvent", AdError(action, type, adNetwork, placement, error), fields))
        {
            return;
        }

        Recorder.Write("adEvent", [.. fields, ("submitted", EventSubmissionEnabled)]);
    }

    private static string? ProgressionError(string progression01, string? progression02, string? progression03)
    {
        foreach (var part in new[] { progression01, progression02, progression03 })
        {
            if (part is null)
            {
                continue;
            }

            if (IdError(part, 1) is { } error)
            {
                return "progression part " + error;
            }
        }

        return progression01 is null ? "progression01 is missing" : null;
    }

    private static bool Refused(string call, string? error, params (string, object?)[] fields)
    {
        if (!IsInitialized)
        {
            Recorder.Violation(call, "sent before initialize; dropped", fields);
            return true;
        }

        if (error is not null)
        {
            Recorder.Violation(call, error + "; dropped", fields);
            return true;
        }

        return false;
    }
}
