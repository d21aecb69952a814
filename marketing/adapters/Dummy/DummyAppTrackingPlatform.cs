
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Dummy.AppTracking;

/// <summary>The placeholder attribution platform: does nothing, never reports itself ready and sends no events.</summary>
public sealed class DummyAppTrackingPlatform : AppTrackingPlatformBase
{
    /// <summary>Creates the placeholder.</summary>
    public DummyAppTrackingPlatform(Component monoHandler, Settings settings, DataCollectionManager? dataCollectionManager)
        : base(monoHandler, settings, dataCollectionManager)
    {
    }

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable)
    {
    }

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable)
    {
    }

    /// <inheritdoc/>
    public override void TrackInterstitialClickEvent()
    {
    }

    /// <inheritdoc/>
    public override void TrackInterstitialImpressionEvent()
    {
    }

    /// <inheritdoc/>
    public override void TrackInterstitialMissedOpportunityEvent()
    {
    }

    /// <inheritdoc/>
    public override void TrackRewardedImpressionEvent()
    {
    }

    /// <inheritdoc/>
    public override void TrackRewardedMissedOpportunityEvent()
    {
    }

    /// <inheritdoc/>
    public override void TrackBannerImpressionEvent()
    {
    }

    /// <inheritdoc/>
    public override void TrackEvent(string eventKey)
    {
    }

    /// <inheritdoc/>
    public override void TrackRevenueEvent(string platformID, double revenue, string networkName, string adUnitId, string placement, string adType)
    {
    }

    /// <inheritdoc/>
    public override void UpdateConversionValue(int conversionValue)
    {
    }
}
