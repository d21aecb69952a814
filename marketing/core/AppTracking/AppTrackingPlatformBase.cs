
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The contract of an attribution service adapter: ad milestones, ad revenue and the conversion value.
/// A platform that becomes ready calls <see cref="PlatformBase.InitializeFinished"/>. Main thread only.
/// </summary>
public abstract class AppTrackingPlatformBase : PlatformBase
{
    /// <summary>Stores the three references; the event tokens start empty.</summary>
    protected AppTrackingPlatformBase(Component monoHandler, Settings settings, DataCollectionManager? dataCollectionManager)
        : base(monoHandler, settings)
    {
        DataCollectionManager = dataCollectionManager;
    }

    /// <summary>The consent manager, for platforms that read the consent state.</summary>
    public DataCollectionManager? DataCollectionManager { get; }

    /// <summary>The service's name of the interstitial click event.</summary>
    protected string InterstitialClickEventToken { get; set; } = string.Empty;

    /// <summary>The service's name of the interstitial impression event.</summary>
    protected string InterstitialImpressionEventToken { get; set; } = string.Empty;

    /// <summary>The service's name of the interstitial missed-opportunity event.</summary>
    protected string InterstitialMissedOpportunityEventToken { get; set; } = string.Empty;

    /// <summary>The service's name of the rewarded impression event.</summary>
    protected string RewardedImpressionEventToken { get; set; } = string.Empty;

    /// <summary>The service's name of the rewarded missed-opportunity event.</summary>
    protected string RewardedMissedOpportunityEventToken { get; set; } = string.Empty;

    /// <summary>The service's name of the banner impression event.</summary>
    protected string BannerImpressionEventToken { get; set; } = string.Empty;

    /// <summary>Starts the service.</summary>
    public abstract void Initialize(bool dataSharable);

    /// <summary>The user's data-sharing consent changed.</summary>
    public abstract void DataSharableChanged(bool dataSharable);

    /// <summary>An interstitial was clicked.</summary>
    public abstract void TrackInterstitialClickEvent();

    /// <summary>An interstitial was shown.</summary>
    public abstract void TrackInterstitialImpressionEvent();

    /// <summary>An interstitial was wanted but none was ready.</summary>
    public abstract void TrackInterstitialMissedOpportunityEvent();

    /// <summary>A rewarded ad was shown.</summary>
    public abstract void TrackRewardedImpressionEvent();

    /// <summary>A rewarded ad was wanted but none was ready.</summary>
    public abstract void TrackRewardedMissedOpportunityEvent();

    /// <summary>A banner was shown.</summary>
    public abstract void TrackBannerImpressionEvent();

    /// <summary>Sends one named event.</summary>
    public abstract void TrackEvent(string eventKey);

    /// <summary>Reports an ad impression's revenue (in the service's currency unit).</summary>
    public abstract void TrackRevenueEvent(string platformID, double revenue, string networkName, string adUnitId, string placement, string adType);

    /// <summary>Hands the integer conversion value (0 to 63) to the system.</summary>
    public abstract void UpdateConversionValue(int conversionValue);
}
