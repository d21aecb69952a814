using System.Globalization;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.GameAnalytics;

/// <summary>
/// Local stand-in for the game-analytics service: the submission switch, initialise, design, progression and ad
/// events with their codes. It enforces the service's identifier limits: a design event id of 1 to 5 parts separated
/// by ':', each part 1 to 64 characters of letters, digits, spaces and <c>-_.()!?</c>; progression parts likewise, at
/// most 3. An invalid event, or one sent before initialise, is dropped with an error record. Records go under
/// "gameanalytics".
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
        if (Refused("designEvent", eventId, IdError(eventId, MaxDesignParts), ("eventId", eventId)))
        {
            return;
        }

        Recorder.Write("designEvent", ("eventId", eventId), ("submitted", EventSubmissionEnabled));
    }

    /// <summary>Sends a progression event with its status and first progression part.</summary>
    public static void NewProgressionEvent(GAProgressionStatus status, string progression01)
    {
        if (Refused("progressionEvent", progression01, IdError(progression01, MaxProgressionParts), ("status", (int)status), ("progression01", progression01)))
        {
            return;
        }

        Recorder.Write("progressionEvent", ("status", (int)status), ("statusName", status.ToString()), ("progression01", progression01), ("submitted", EventSubmissionEnabled));
    }

    /// <summary>Sends an ad event.</summary>
    public static void NewAdEvent(GAAdAction action, GAAdType type, string adNetwork, string placement) => Ad(action, type, adNetwork, placement, null);

    /// <summary>Sends an ad event with an error code.</summary>
    public static void NewAdEvent(GAAdAction action, GAAdType type, string adNetwork, string placement, GAAdError error) => Ad(action, type, adNetwork, placement, error);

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
            return string.Create(CultureInfo.InvariantCulture, $"identifier '{id}' has {parts.Length} parts, over {maxParts}");
        }

        foreach (var part in parts)
        {
            if (part.Length == 0)
            {
                return $"identifier '{id}' has an empty part";
            }

            if (part.Length > MaxPartLength)
            {
                return string.Create(CultureInfo.InvariantCulture, $"identifier '{id}' has a part of {part.Length} characters, over {MaxPartLength}");
            }

            foreach (var c in part)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c is not (' ' or '-' or '_' or '.' or '(' or ')' or '!' or '?'))
                {
                    return $"identifier '{id}' holds '{c}', not a letter, digit, space or one of -_.()!?";
                }
            }
        }

        return null;
    }

    /// <summary>Back to a fresh process: not initialised, submission on, default settings.</summary>
    public static void Reset() => State.Reset();

    private static void Ad(GAAdAction action, GAAdType type, string adNetwork, string placement, GAAdError? error)
    {
        if (Refused("adEvent", null, null, ("action", (int)action)))
        {
            return;
        }

        Recorder.Write(
            "adEvent",
            ("action", (int)action),
            ("actionName", action.ToString()),
            ("adType", (int)type),
            ("adTypeName", type.ToString()),
            ("adNetwork", adNetwork),
            ("placement", placement),
            ("error", error is { } e ? (int)e : null),
            ("submitted", EventSubmissionEnabled));
    }

    private static bool Refused(string call, string? id, string? idError, params (string, object?)[] fields)
    {
        if (!IsInitialized)
        {
            Recorder.Violation(call, "sent before initialize; dropped", fields);
            return true;
        }

        if (idError is not null)
        {
            Recorder.Violation(call, idError + "; dropped", fields);
            return true;
        }

        _ = id;
        return false;
    }
}
