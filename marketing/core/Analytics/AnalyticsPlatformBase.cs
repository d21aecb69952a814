
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The contract of one analytics service adapter. The analytics manager calls a platform directly once
/// <see cref="PlatformBase.IsInitialized"/> is true; until then its calls are recorded and replayed when the platform
/// raises <see cref="PlatformBase.OnInitializeFinished"/>. All calls run on the main thread.
/// </summary>
public abstract class AnalyticsPlatformBase : PlatformBase
{
    /// <summary>Event name of level events.</summary>
    public const string LevelEventKey = "LevelEvent";

    /// <summary>Parameter key of the level's progress index.</summary>
    public const string LevelProgressIndexKey = "LevelProgressIndex";

    /// <summary>Parameter key of the level's identifier.</summary>
    public const string LevelIDKey = "LevelID";

    /// <summary>Parameter key of the level status.</summary>
    public const string LevelStatusKey = "LevelStatus";

    /// <summary>Parameter key of the level time in seconds.</summary>
    public const string LevelTimeKey = "LevelTime";

    /// <summary>Event name: a banner load was requested.</summary>
    public const string BannerAdLoadRequestedKey = "BannerAdLoadRequested";

    /// <summary>Event name: a banner loaded.</summary>
    public const string BannerAdLoadedKey = "BannerAdLoaded";

    /// <summary>Event name: a banner was shown.</summary>
    public const string BannerAdShownKey = "BannerAdShown";

    /// <summary>Event name: a banner was clicked.</summary>
    public const string BannerAdClickedKey = "BannerAdClicked";

    /// <summary>Event name: a banner impression with revenue data.</summary>
    public const string BannerAdImpressionKey = "BannerAdImpression";

    /// <summary>Event name: an interstitial load was requested.</summary>
    public const string InterstitialAdLoadRequestedKey = "InterstitialAdLoadRequested";

    /// <summary>Event name: an interstitial loaded.</summary>
    public const string InterstitialAdLoadedKey = "InterstitialAdLoaded";

    /// <summary>Event name: an interstitial was shown.</summary>
    public const string InterstitialAdShownKey = "InterstitialAdShown";

    /// <summary>Event name: an interstitial could not be shown.</summary>
    public const string InterstitialAdShowFailedKey = "InterstitialAdShowFailed";

    /// <summary>Event name: an interstitial was clicked.</summary>
    public const string InterstitialAdClickedKey = "InterstitialAdClicked";

    /// <summary>Event name: an interstitial was wanted but none was ready.</summary>
    public const string InterstitialMissedOpportunity = "InterstitialMissedOpportunity";

    /// <summary>Event name: an interstitial impression with revenue data.</summary>
    public const string InterstitialAdImpressionKey = "InterstitialAdImpression";

    /// <summary>Event name: a rewarded load was requested.</summary>
    public const string RewardedAdLoadRequestedKey = "RewardedAdLoadRequested";

    /// <summary>Event name: a rewarded ad loaded.</summary>
    public const string RewardedAdLoadedKey = "RewardedAdLoaded";

    /// <summary>Event name: a rewarded ad was shown.</summary>
    public const string RewardedAdShownKey = "RewardedAdShown";

    /// <summary>Event name: a rewarded ad could not be shown.</summary>
    public const string RewardedAdShowFailedKey = "RewardedAdShowFailed";

    /// <summary>Event name: a rewarded ad earned its reward.</summary>
    public const string RewardedAdRewardEarnedKey = "RewardedAdRewardEarned";

    /// <summary>Event name: a rewarded ad was wanted but none was ready.</summary>
    public const string RewardedMissedOpportunity = "RewardedMissedOpportunity";

    /// <summary>Event name: a rewarded impression with revenue data.</summary>
    public const string RewardedAdImpressionKey = "RewardedAdImpression";

    /// <summary>Parameter key of an ad failure reason.</summary>
    public const string AdFailReasonParamName = "AdFailReason";

    /// <summary>Parameter key of the game's place that offered a rewarded ad.</summary>
    public const string AdOriginParamName = "AdOrigin";

    /// <summary>Parameter key of the ad network's name.</summary>
    public const string AdNetworkParamName = "Network";

    /// <summary>Parameter key of the ad placement.</summary>
    public const string AdPlacementParamName = "Placement";

    /// <summary>Parameter key of the impression's revenue.</summary>
    public const string AdRevenueParamName = "Revenue";

    /// <summary>Stores the host component and the settings asset; nothing else.</summary>
    protected AnalyticsPlatformBase(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    /// <summary>The platform's name, used in log lines.</summary>
    public string PlatformID { get; protected set; } = string.Empty;

    /// <summary>Starts the service; the platform calls <see cref="PlatformBase.InitializeFinished"/> once ready, possibly later.</summary>
    public abstract void Initialize(bool dataSharable);

    /// <summary>The user's data-sharing consent changed.</summary>
    public abstract void DataSharableChanged(bool dataSharable);

    /// <summary>The app was paused (true) or resumed (false); the base does nothing.</summary>
    public virtual void ApplicationPauseChanged(bool pause)
    {
    }

    /// <summary>Sets a user property on the service.</summary>
    public abstract void SetUserProperty(string propertyName, string value);

    /// <summary>Sends an event without parameters.</summary>
    public abstract void LogGenericEvent(string key);

    /// <summary>Sends an event with parameters, in list order.</summary>
    public abstract void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters);

    /// <summary>
    /// True when <paramref name="parameters"/> holds any; otherwise logs that <paramref name="platform"/> found none to
    /// send (an event without parameters goes through <see cref="LogGenericEvent"/>) and gives false.
    /// </summary>
    protected static bool HasParameters(IReadOnlyList<EventParameter>? parameters, string platform)
    {
        if (parameters is null || parameters.Count == 0)
        {
            SDKLog.Error(platform + ", no parameters found to send with event, use LogGenericEvent instead.", nameof(LogGenericEventWithParams));
            return false;
        }

        return true;
    }

    /// <summary>Sends a level event; <paramref name="time"/> is the run's time in seconds of game time.</summary>
    public abstract void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, IReadOnlyList<EventParameter>? parameters);

    /// <summary>A banner load was requested.</summary>
    public abstract void LogBannerAdLoadRequestedEvent(string adPlatformID, string adUnitID);

    /// <summary>A banner loaded.</summary>
    public abstract void LogBannerAdLoadedEvent(string adPlatformID, string adUnitID);

    /// <summary>A banner was shown.</summary>
    public abstract void LogBannerAdShownEvent(string adPlatformID, string adUnitID);

    /// <summary>A banner was clicked.</summary>
    public abstract void LogBannerAdClickedEvent(string adPlatformID, string adUnitID);

    /// <summary>A banner impression with its revenue data.</summary>
    public abstract void LogBannerAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo);

    /// <summary>An interstitial load was requested.</summary>
    public abstract void LogInterstitialAdLoadRequestedEvent(string adPlatformID, string adUnitID);

    /// <summary>An interstitial loaded.</summary>
    public abstract void LogInterstitialAdLoadedEvent(string adPlatformID, string adUnitID);

    /// <summary>An interstitial was shown.</summary>
    public abstract void LogInterstitialAdShownEvent(string adPlatformID, string adUnitID);

    /// <summary>An interstitial could not be shown.</summary>
    public abstract void LogInterstitialAdShowFailedEvent(string adPlatformID, string adUnitID, AdFailReason adFailReason);

    /// <summary>An interstitial was clicked.</summary>
    public abstract void LogInterstitialAdClickedEvent(string adPlatformID, string adUnitID);

    /// <summary>An interstitial was wanted but none was ready.</summary>
    public abstract void LogInterstitialMissedOpportunityEvent(string adPlatformID, string adUnitID);

    /// <summary>An interstitial impression with its revenue data.</summary>
    public abstract void LogInterstitialAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo);

    /// <summary>A rewarded load was requested.</summary>
    public abstract void LogRewardedAdLoadRequestedEvent(string adPlatformID, string adUnitID);

    /// <summary>A rewarded ad loaded.</summary>
    public abstract void LogRewardedAdLoadedEvent(string adPlatformID, string adUnitID);

    /// <summary>A rewarded ad was shown; <paramref name="origin"/> is the game's place that offered it.</summary>
    public abstract void LogRewardedAdShownEvent(string adPlatformID, string adUnitID, string origin);

    /// <summary>A rewarded ad could not be shown.</summary>
    public abstract void LogRewardedAdShowFailedEvent(string adPlatformID, string adUnitID, string origin, AdFailReason adFailReason);

    /// <summary>A rewarded ad earned its reward.</summary>
    public abstract void LogRewardedAdRewardEarnedEvent(string adPlatformID, string adUnitID, string origin);

    /// <summary>A rewarded ad was wanted but none was ready.</summary>
    public abstract void LogRewardedMissedOpportunityEvent(string adPlatformID, string adUnitID, string origin);

    /// <summary>A rewarded impression with its revenue data.</summary>
    public abstract void LogRewardedAdImpressionEvent(string adPlatformID, string adUnitID, string origin, AdInfo adInfo);
}
