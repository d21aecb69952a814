
/*
 * Accepts analytics calls and drops them, so callers can use an analytics platform with no real
 * service behind it. Initialize calls InitializeFinished before it returns, with no service start
 * to wait for, and ignores dataSharable because nothing is sent that sharing could restrict. The
 * event methods and SetUserProperty have empty bodies and don't look at their arguments, so null
 * or empty keys and parameter lists pass without a log line or an exception. The class adds no
 * fields of its own, so these empty methods behave the same before and after Initialize.
 */
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Dummy.Analytics;

/// <summary>The placeholder analytics platform: ready at once, sends nothing anywhere.</summary>
public sealed class DummyAnalyticsPlatform : AnalyticsPlatformBase
{
    /// <summary>Creates the placeholder; its <see cref="AnalyticsPlatformBase.PlatformID"/> is "Dummy".</summary>
    public DummyAnalyticsPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        // Runs after the base constructor, so code in that constructor can't see this value yet; a
        // reader of PlatformID gets "Dummy" only once this body has run. The Facebook and Firebase
        // analytics platforms set theirs at the same point, to "Facebook" and "Firebase", so the
        // text tells the three apart. Changing it changes what readers of PlatformID see, while
        // the empty event methods here don't depend on it.
        PlatformID = "Dummy";
    }

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable) => InitializeFinished();

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable)
    {
    }

    /// <inheritdoc/>
    public override void SetUserProperty(string propertyName, string value)
    {
    }

    /// <inheritdoc/>
    public override void LogGenericEvent(string key)
    {
    }

    /// <inheritdoc/>
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters)
    {
    }

    /// <inheritdoc/>
    public override void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, IReadOnlyList<EventParameter>? parameters)
    {
    }

    /// <inheritdoc/>
    public override void LogBannerAdLoadRequestedEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogBannerAdLoadedEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogBannerAdShownEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogBannerAdClickedEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogBannerAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialAdLoadRequestedEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialAdLoadedEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialAdShownEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialAdShowFailedEvent(string adPlatformID, string adUnitID, AdFailReason adFailReason)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialAdClickedEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialMissedOpportunityEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogInterstitialAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedAdLoadRequestedEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedAdLoadedEvent(string adPlatformID, string adUnitID)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedAdShownEvent(string adPlatformID, string adUnitID, string origin)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedAdShowFailedEvent(string adPlatformID, string adUnitID, string origin, AdFailReason adFailReason)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedAdRewardEarnedEvent(string adPlatformID, string adUnitID, string origin)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedMissedOpportunityEvent(string adPlatformID, string adUnitID, string origin)
    {
    }

    /// <inheritdoc/>
    public override void LogRewardedAdImpressionEvent(string adPlatformID, string adUnitID, string origin, AdInfo adInfo)
    {
    }
}
