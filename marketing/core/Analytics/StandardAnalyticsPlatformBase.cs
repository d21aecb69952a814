
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// An analytics platform that renders the level event and the ad events into named events the standard way:
/// the ad platform and unit identifiers are not sent; network, placement and revenue come from the impression's
/// <see cref="AdInfo"/>; a failure reason is sent as its member name. Events without parameters go through the
/// platform's own <see cref="AnalyticsPlatformBase.LogGenericEvent"/>, the others through its own
/// <see cref="AnalyticsPlatformBase.LogGenericEventWithParams"/>, so a service adapter only implements those two.
/// </summary>
public abstract class StandardAnalyticsPlatformBase : AnalyticsPlatformBase
{
    /// <summary>Stores the host component and the settings asset.</summary>
    protected StandardAnalyticsPlatformBase(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    /// <summary>"LevelEvent" with index, id, status and time (seconds; 0 when absent), then the caller's pairs in order.</summary>
    public sealed override void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, IReadOnlyList<EventParameter>? parameters)
    {
        var list = new List<EventParameter>(4 + (parameters?.Count ?? 0))
        {
            new(LevelProgressIndexKey, levelProgressIndex),
            new(LevelIDKey, levelID),
            new(LevelStatusKey, status),
            new(LevelTimeKey, time ?? 0f),
        };
        if (parameters is not null)
        {
            list.AddRange(parameters);
        }

        LogGenericEventWithParams(LevelEventKey, list);
    }

    /// <inheritdoc/>
    public sealed override void LogBannerAdLoadRequestedEvent(string adPlatformID, string adUnitID) => LogGenericEvent(BannerAdLoadRequestedKey);

    /// <inheritdoc/>
    public sealed override void LogBannerAdLoadedEvent(string adPlatformID, string adUnitID) => LogGenericEvent(BannerAdLoadedKey);

    /// <inheritdoc/>
    public sealed override void LogBannerAdShownEvent(string adPlatformID, string adUnitID) => LogGenericEvent(BannerAdShownKey);

    /// <inheritdoc/>
    public sealed override void LogBannerAdClickedEvent(string adPlatformID, string adUnitID) => LogGenericEvent(BannerAdClickedKey);

    /// <inheritdoc/>
    public sealed override void LogBannerAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo) =>
        LogGenericEventWithParams(BannerAdImpressionKey, Impression(adInfo, null));

    /// <inheritdoc/>
    public sealed override void LogInterstitialAdLoadRequestedEvent(string adPlatformID, string adUnitID) => LogGenericEvent(InterstitialAdLoadRequestedKey);

    /// <inheritdoc/>
    public sealed override void LogInterstitialAdLoadedEvent(string adPlatformID, string adUnitID) => LogGenericEvent(InterstitialAdLoadedKey);

    /// <inheritdoc/>
    public sealed override void LogInterstitialAdShownEvent(string adPlatformID, string adUnitID) => LogGenericEvent(InterstitialAdShownKey);

    /// <inheritdoc/>
    public sealed override void LogInterstitialAdShowFailedEvent(string adPlatformID, string adUnitID, AdFailReason adFailReason) =>
        LogGenericEventWithParams(InterstitialAdShowFailedKey, [new EventParameter(AdFailReasonParamName, adFailReason.ToString())]);

    /// <inheritdoc/>
    public sealed override void LogInterstitialAdClickedEvent(string adPlatformID, string adUnitID) => LogGenericEvent(InterstitialAdClickedKey);

    /// <inheritdoc/>
    public sealed override void LogInterstitialMissedOpportunityEvent(string adPlatformID, string adUnitID) => LogGenericEvent(InterstitialMissedOpportunity);

    /// <inheritdoc/>
    public sealed override void LogInterstitialAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo) =>
        LogGenericEventWithParams(InterstitialAdImpressionKey, Impression(adInfo, null));

    /// <inheritdoc/>
    public sealed override void LogRewardedAdLoadRequestedEvent(string adPlatformID, string adUnitID) => LogGenericEvent(RewardedAdLoadRequestedKey);

    /// <inheritdoc/>
    public sealed override void LogRewardedAdLoadedEvent(string adPlatformID, string adUnitID) => LogGenericEvent(RewardedAdLoadedKey);

    /// <inheritdoc/>
    public sealed override void LogRewardedAdShownEvent(string adPlatformID, string adUnitID, string origin) =>
        LogGenericEventWithParams(RewardedAdShownKey, [new EventParameter(AdOriginParamName, origin)]);

    /// <inheritdoc/>
    public sealed override void LogRewardedAdShowFailedEvent(string adPlatformID, string adUnitID, string origin, AdFailReason adFailReason) =>
        LogGenericEventWithParams(RewardedAdShowFailedKey, [new EventParameter(AdOriginParamName, origin), new EventParameter(AdFailReasonParamName, adFailReason.ToString())]);

    /// <inheritdoc/>
    public sealed override void LogRewardedAdRewardEarnedEvent(string adPlatformID, string adUnitID, string origin) =>
        LogGenericEventWithParams(RewardedAdRewardEarnedKey, [new EventParameter(AdOriginParamName, origin)]);

    /// <inheritdoc/>
    public sealed override void LogRewardedMissedOpportunityEvent(string adPlatformID, string adUnitID, string origin) =>
        LogGenericEventWithParams(RewardedMissedOpportunity, [new EventParameter(AdOriginParamName, origin)]);

    /// <inheritdoc/>
    public sealed override void LogRewardedAdImpressionEvent(string adPlatformID, string adUnitID, string origin, AdInfo adInfo) =>
        LogGenericEventWithParams(RewardedAdImpressionKey, Impression(adInfo, origin));

    private static List<EventParameter> Impression(AdInfo info, string? origin)
    {
        var list = new List<EventParameter>(4);
        if (origin is not null)
        {
            list.Add(new EventParameter(AdOriginParamName, origin));
        }

        list.Add(new EventParameter(AdNetworkParamName, info.NetworkName));
        list.Add(new EventParameter(AdPlacementParamName, info.Placement));
        list.Add(new EventParameter(AdRevenueParamName, info.Revenue));
        return list;
    }
}
