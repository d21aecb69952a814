using System.Collections;
using System.Globalization;
using Tovenrik.Runtime;
using Tovenrik.Services.GameAnalytics;

namespace Tovenrik.MarketingSDK.GameAnalytics;

/// <summary>
/// The analytics platform of the GameAnalytics service: generic events become design events whose identifier is the
/// key followed by up to four parameter values (':'-separated), level events become progression events, and ad events
/// become the service's ad events with its action, ad-type and error codes. Ready one frame after
/// <see cref="Initialize"/>. Receives no user properties and no impressions. Event submission follows data sharing,
/// and while sharing is off the service is sent no event at all (replayed records included).
/// </summary>
public sealed class GameAnalyticsPlatform : AnalyticsPlatformBase
{
    /// <summary>Most parameter values a design event identifier takes.</summary>
    public const int MaxDesignParameters = 4;

    private bool _dataSharable;

    /// <summary>Creates the platform.</summary>
    public GameAnalyticsPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        PlatformID = "GameAnalytics";
    }

    /// <summary>The service's error code for an ad failure reason.</summary>
    public static GAAdError AdFailReasonToGAAdError(AdFailReason reason) => reason switch
    {
        AdFailReason.Unknown => GAAdError.Unknown,
        AdFailReason.NotReady => GAAdError.NoFill,
        AdFailReason.DisplayFailed => GAAdError.InternalError,
        AdFailReason.Offline => GAAdError.Offline,
        _ => GAAdError.Undefined,
    };

    /// <summary>The service's progression status for a level status.</summary>
    public static GAProgressionStatus LevelStatusToGAProgressionStatus(LevelStatus status) => status switch
    {
        LevelStatus.Start => GAProgressionStatus.Start,
        LevelStatus.Success => GAProgressionStatus.Complete,
        LevelStatus.Fail => GAProgressionStatus.Fail,
        _ => GAProgressionStatus.Undefined,
    };

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable)
    {
        _dataSharable = dataSharable;
        var configs = Settings.SDKConfigs;
        if (string.IsNullOrEmpty(configs?.GameAnalyticsAndroidGameKey) || string.IsNullOrEmpty(configs.GameAnalyticsAndroidSecretKey))
        {
            SDKLog.Warning("GameAnalytics, Game Analytics game key or secret key not set canceling initialization.", nameof(Initialize));
            return;
        }

        SDKLog.Info("GameAnalytics, analytics starting SDK initialize.", nameof(Initialize));
        if (MonoHandler.Object.GetComponent<GameAnalyticsComponent>() is null)
        {
            MonoHandler.Object.AddComponent<GameAnalyticsComponent>();
        }

        GameAnalyticsService.SetEnabledEventSubmission(dataSharable);
        SetBuildVersion(MonoHandler.Scene.Device.AppVersion + " " + (configs.ABTestCohort ?? string.Empty));
        GameAnalyticsService.Initialize();
        MonoHandler.StartRoutine(InitializeWaitDelay());
    }

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable)
    {
        _dataSharable = dataSharable;
        GameAnalyticsService.SetEnabledEventSubmission(dataSharable);
    }

    /// <inheritdoc/>
    public override void SetUserProperty(string propertyName, string value)
    {
    }

    /// <inheritdoc/>
    public override void LogGenericEvent(string key)
    {
        Design(key);
        SDKLog.Info("GameAnalytics, log design event with key '" + key + "' sent.", nameof(LogGenericEvent));
    }

    /// <inheritdoc/>
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters)
    {
        if (!HasParameters(parameters, "GameAnalytics"))
        {
            return;
        }

        if (parameters.Count > MaxDesignParameters)
        {
            SDKLog.Warning("GameAnalytics, design event only supports up to four parameters. Ignoring other parameters.", nameof(LogGenericEventWithParams));
        }

        var id = new System.Text.StringBuilder(key);
        for (var i = 0; i < Math.Min(MaxDesignParameters, parameters.Count); i++)
        {
            id.Append(':').Append(ValueText(parameters[i].Value));
        }

        var eventId = id.ToString();
        Design(eventId);
        SDKLog.Info("GameAnalytics, parametered log design event with key '" + eventId + "' sent.", nameof(LogGenericEventWithParams));
    }

    /// <summary>
    /// A progression event for the level: its number as the first progression part and its id (in the service's
    /// identifier characters) as the second, so the service's statistics follow a level, not a position in the list.
    /// The service takes start, complete and fail only: a skipped level sends no progression event. With the caller's
    /// pairs also the design event "LevelEvent:index:id:status:time". The time is written with a decimal point.
    /// </summary>
    public override void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, IReadOnlyList<EventParameter>? parameters)
    {
        var progression = LevelStatusToGAProgressionStatus(status);
        var timeText = time is { } t ? t.ToString(CultureInfo.InvariantCulture) : "0";
        var id = IdentifierPart(levelID);
        if (progression != GAProgressionStatus.Undefined)
        {
            Progression(progression, levelProgressIndex.ToString(CultureInfo.InvariantCulture), id);
        }

        if (parameters is null)
        {
            return;
        }

        var list = new List<EventParameter>(4 + parameters.Count)
        {
            new(LevelProgressIndexKey, levelProgressIndex),
            new(LevelIDKey, id),
            new(LevelStatusKey, progression),
            new(LevelTimeKey, timeText),
        };
        list.AddRange(parameters);
        LogGenericEventWithParams(LevelEventKey, list);
    }

    /// <summary>
    /// <paramref name="text"/> as one part of a service identifier: every character outside letters, digits, blanks and
    /// <c>-_.()!?</c> becomes '_', cut to 64 characters; "unknown" when empty.
    /// </summary>
    public static string IdentifierPart(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "unknown";
        }

        var part = new System.Text.StringBuilder(Math.Min(text.Length, GameAnalyticsService.MaxPartLength));
        foreach (var c in text)
        {
            if (part.Length == GameAnalyticsService.MaxPartLength)
            {
                break;
            }

            part.Append(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '(' or ')' or '!' or '?' ? c : '_');
        }

        return part.ToString();
    }

    /// <inheritdoc/>
    public override void LogBannerAdLoadRequestedEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Request, GAAdType.Banner, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogBannerAdLoadedEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Loaded, GAAdType.Banner, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogBannerAdShownEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Show, GAAdType.Banner, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogBannerAdClickedEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Clicked, GAAdType.Banner, adPlatformID, adUnitID);

    /// <summary>Impressions are not sent to this service.</summary>
    public override void LogBannerAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialAdLoadRequestedEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Request, GAAdType.Interstitial, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogInterstitialAdLoadedEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Loaded, GAAdType.Interstitial, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogInterstitialAdShownEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Show, GAAdType.Interstitial, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogInterstitialAdShowFailedEvent(string adPlatformID, string adUnitID, AdFailReason adFailReason) =>
        Ad(GAAdAction.FailedShow, GAAdType.Interstitial, adPlatformID, adUnitID, AdFailReasonToGAAdError(adFailReason));

    /// <inheritdoc/>
    public override void LogInterstitialAdClickedEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Clicked, GAAdType.Interstitial, adPlatformID, adUnitID);

    /// <inheritdoc/>
    /// <summary>
    /// Only the design event "InterstitialMissedOpportunity": the service has no ad action for an ad that was wanted but
    /// not ready (the show failure that goes with it is reported as a failed show with no fill).
    /// </summary>
    public override void LogInterstitialMissedOpportunityEvent(string adPlatformID, string adUnitID) => LogGenericEvent(InterstitialMissedOpportunity);

    /// <summary>Impressions are not sent to this service.</summary>
    public override void LogInterstitialAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedAdLoadRequestedEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Request, GAAdType.RewardedVideo, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogRewardedAdLoadedEvent(string adPlatformID, string adUnitID) => Ad(GAAdAction.Loaded, GAAdType.RewardedVideo, adPlatformID, adUnitID);

    /// <summary>The ad event's network field holds <paramref name="origin"/>.</summary>
    public override void LogRewardedAdShownEvent(string adPlatformID, string adUnitID, string origin) => Ad(GAAdAction.Show, GAAdType.RewardedVideo, origin, adUnitID);

    /// <summary>The ad event's network field holds <paramref name="origin"/>.</summary>
    public override void LogRewardedAdShowFailedEvent(string adPlatformID, string adUnitID, string origin, AdFailReason adFailReason) =>
        Ad(GAAdAction.FailedShow, GAAdType.RewardedVideo, origin, adUnitID, AdFailReasonToGAAdError(adFailReason));

    /// <summary>The ad event's network field holds <paramref name="origin"/>.</summary>
    public override void LogRewardedAdRewardEarnedEvent(string adPlatformID, string adUnitID, string origin) => Ad(GAAdAction.RewardReceived, GAAdType.RewardedVideo, origin, adUnitID);

    /// <summary>Only the design event "RewardedMissedOpportunity" (see <see cref="LogInterstitialMissedOpportunityEvent"/>).</summary>
    public override void LogRewardedMissedOpportunityEvent(string adPlatformID, string adUnitID, string origin) => LogGenericEvent(RewardedMissedOpportunity);

    /// <summary>Impressions are not sent to this service.</summary>
    public override void LogRewardedAdImpressionEvent(string adPlatformID, string adUnitID, string origin, AdInfo adInfo)
    {
    }

    /// <summary>
    /// The service's ad SDK name for <paramref name="name"/>: lower case without blanks, underscores or any character
    /// other than letters and digits (the service takes "lowercase with no spaces or underscores"); "unknown" when
    /// nothing is left.
    /// </summary>
    public static string AdSdkName(string? name)
    {
        var text = new System.Text.StringBuilder((name ?? string.Empty).Length);
        foreach (var c in (name ?? string.Empty).ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                text.Append(c);
            }
        }

        return text.Length == 0 ? "unknown" : text.ToString();
    }

    /// <summary>The placement as the service takes it: at most 64 characters (cut), "unknown" when empty.</summary>
    public static string AdPlacement(string? placement) =>
        string.IsNullOrEmpty(placement) ? "unknown" : placement.Length <= GameAnalyticsService.MaxPartLength ? placement : placement[..GameAnalyticsService.MaxPartLength];

    private void Design(string eventId)
    {
        if (Shares("design event " + eventId))
        {
            GameAnalyticsService.NewDesignEvent(eventId);
        }
    }

    private void Progression(GAProgressionStatus status, string progression01, string? progression02 = null)
    {
        if (Shares("progression event " + progression01))
        {
            GameAnalyticsService.NewProgressionEvent(status, progression01, progression02);
        }
    }

    private void Ad(GAAdAction action, GAAdType type, string network, string placement)
    {
        if (Shares("ad event " + action))
        {
            GameAnalyticsService.NewAdEvent(action, type, AdSdkName(network), AdPlacement(placement));
        }
    }

    private void Ad(GAAdAction action, GAAdType type, string network, string placement, GAAdError error)
    {
        if (Shares("ad event " + action))
        {
            GameAnalyticsService.NewAdEvent(action, type, AdSdkName(network), AdPlacement(placement), error);
        }
    }

    private bool Shares(string what)
    {
        if (_dataSharable)
        {
            return true;
        }

        SDKLog.Debug("GameAnalytics, data sharing is off; " + what + " not sent.", "DataSharable");
        return false;
    }

    /// <summary>
    /// Invariant culture keeps identifiers equal on all devices: 1.5 stays "1.5" where a German
    /// locale would write "1,5", which would split one event into two. Null becomes empty text, so
    /// its place remains as two adjacent colons and later values keep their position.
    /// </summary>
    private static string ValueText(object? value) => value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    /// <summary>
    /// The given build text is used only when Android settings exist. Otherwise it is dropped and
    /// the service is told to take the build number from the player settings.
    /// </summary>
    private static void SetBuildVersion(string build)
    {
        var android = GameAnalyticsSettings.Android;
        if (android is not null)
        {
            // The flag and the Build text are changed together, so the player settings' number is
            // not in use while an explicit text is given.
            GameAnalyticsSettings.UsePlayerSettingsBuildNumber = false;
            android.Build = build;
        }
        else
        {
            GameAnalyticsSettings.UsePlayerSettingsBuildNumber = true;
        }
    }

    /// <summary>
    /// The first step ends at the yield, so readiness is reported one frame after the service was
    /// started and not from within Initialize. It depends on the host component continuing to run
    /// its routines.
    /// </summary>
    private IEnumerator InitializeWaitDelay()
    {
        yield return null;
        InitializeFinished();
        SDKLog.Info("GameAnalytics, analytics initialized.", nameof(InitializeWaitDelay));
    }
}
