using System.Collections;
using System.Globalization;
using Tovenrik.Runtime;
using Tovenrik.Services.GameAnalytics;

namespace Tovenrik.MarketingSDK.GameAnalytics;

/// <summary>
/// The analytics platform of the GameAnalytics service: generic events become design events whose identifier is the
/// key followed by up to four parameter values (':'-separated), level events become progression events, and ad events
/// become the service's ad events with its action, ad-type and error codes. Ready one frame after
/// <see cref="Initialize"/>. Receives no user properties and no impressions.
/// </summary>
public sealed class GameAnalyticsPlatform : AnalyticsPlatformBase
{
    /// <summary>Most parameter values a design event identifier takes.</summary>
    public const int MaxDesignParameters = 4;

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
    public override void DataSharableChanged(bool dataSharable) => GameAnalyticsService.SetEnabledEventSubmission(dataSharable);

    /// <inheritdoc/>
    public override void SetUserProperty(string propertyName, string value)
    {
    }

    /// <inheritdoc/>
    public override void LogGenericEvent(string key)
    {
        GameAnalyticsService.NewDesignEvent(key);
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
        GameAnalyticsService.NewDesignEvent(eventId);
        SDKLog.Info("GameAnalytics, parametered log design event with key '" + eventId + "' sent.", nameof(LogGenericEventWithParams));
    }

    /// <summary>A progression event for the level; with the caller's pairs also the design event "LevelEvent:index:id:status:time". The time is written with a decimal point.</summary>
    public override void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, IReadOnlyList<EventParameter>? parameters)
    {
        var progression = LevelStatusToGAProgressionStatus(status);
        var timeText = time is { } t ? t.ToString(CultureInfo.InvariantCulture) : "0";
        GameAnalyticsService.NewProgressionEvent(progression, levelProgressIndex.ToString(CultureInfo.InvariantCulture));
        if (parameters is null)
        {
            return;
        }

        var list = new List<EventParameter>(4 + parameters.Count)
        {
            new(LevelProgressIndexKey, levelProgressIndex),
            new(LevelIDKey, levelID),
            new(LevelStatusKey, progression),
            new(LevelTimeKey, timeText),
        };
        list.AddRange(parameters);
        LogGenericEventWithParams(LevelEventKey, list);
    }

    /// <inheritdoc/>
    public override void LogBannerAdLoadRequestedEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Request, GAAdType.Banner, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogBannerAdLoadedEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Loaded, GAAdType.Banner, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogBannerAdShownEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Show, GAAdType.Banner, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogBannerAdClickedEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Clicked, GAAdType.Banner, adPlatformID, adUnitID);

    /// <summary>Impressions are not sent to this service.</summary>
    public override void LogBannerAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialAdLoadRequestedEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Request, GAAdType.Interstitial, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogInterstitialAdLoadedEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Loaded, GAAdType.Interstitial, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogInterstitialAdShownEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Show, GAAdType.Interstitial, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogInterstitialAdShowFailedEvent(string adPlatformID, string adUnitID, AdFailReason adFailReason) =>
        GameAnalyticsService.NewAdEvent(GAAdAction.FailedShow, GAAdType.Interstitial, adPlatformID, adUnitID, AdFailReasonToGAAdError(adFailReason));

    /// <inheritdoc/>
    public override void LogInterstitialAdClickedEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Clicked, GAAdType.Interstitial, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogInterstitialMissedOpportunityEvent(string adPlatformID, string adUnitID)
    {
        GameAnalyticsService.NewAdEvent(GAAdAction.Undefined, GAAdType.Interstitial, adPlatformID, adUnitID);
        LogGenericEvent(InterstitialMissedOpportunity);
    }

    /// <summary>Impressions are not sent to this service.</summary>
    public override void LogInterstitialAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedAdLoadRequestedEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Request, GAAdType.RewardedVideo, adPlatformID, adUnitID);

    /// <inheritdoc/>
    public override void LogRewardedAdLoadedEvent(string adPlatformID, string adUnitID) => GameAnalyticsService.NewAdEvent(GAAdAction.Loaded, GAAdType.RewardedVideo, adPlatformID, adUnitID);

    /// <summary>The ad event's network field holds <paramref name="origin"/>.</summary>
    public override void LogRewardedAdShownEvent(string adPlatformID, string adUnitID, string origin) => GameAnalyticsService.NewAdEvent(GAAdAction.Show, GAAdType.RewardedVideo, origin, adUnitID);

    /// <summary>The ad event's network field holds <paramref name="origin"/>.</summary>
    public override void LogRewardedAdShowFailedEvent(string adPlatformID, string adUnitID, string origin, AdFailReason adFailReason) =>
        GameAnalyticsService.NewAdEvent(GAAdAction.FailedShow, GAAdType.RewardedVideo, origin, adUnitID, AdFailReasonToGAAdError(adFailReason));

    /// <summary>The ad event's network field holds <paramref name="origin"/>.</summary>
    public override void LogRewardedAdRewardEarnedEvent(string adPlatformID, string adUnitID, string origin) => GameAnalyticsService.NewAdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, origin, adUnitID);

    /// <summary>The ad event's network field holds <paramref name="origin"/>.</summary>
    public override void LogRewardedMissedOpportunityEvent(string adPlatformID, string adUnitID, string origin)
    {
        GameAnalyticsService.NewAdEvent(GAAdAction.Undefined, GAAdType.RewardedVideo, origin, adUnitID);
        LogGenericEvent(RewardedMissedOpportunity);
    }

    /// <summary>Impressions are not sent to this service.</summary>
    public override void LogRewardedAdImpressionEvent(string adPlatformID, string adUnitID, string origin, AdInfo adInfo)
    {
    }

    private static string ValueText(object? value) => value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    private static void SetBuildVersion(string build)
    {
        var android = GameAnalyticsSettings.Android;
        if (android is not null)
        {
            GameAnalyticsSettings.UsePlayerSettingsBuildNumber = false;
            android.Build = build;
        }
        else
        {
            GameAnalyticsSettings.UsePlayerSettingsBuildNumber = true;
        }
    }

    private IEnumerator InitializeWaitDelay()
    {
        yield return null;
        InitializeFinished();
        SDKLog.Info("GameAnalytics, analytics initialized.", nameof(InitializeWaitDelay));
    }
}
