// The ad vocabulary and the consent manager's type are owned by the ads and consent code. Until that code is in
// this branch, these minimal definitions let analytics and attribution build; delete this file when merging it.
namespace Tovenrik.MarketingSDK;

/// <summary>Ad format.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}

/// <summary>Why an ad could not be shown.</summary>
public enum AdFailReason
{
    Unknown = 0,
    NotReady = 1,
    DisplayFailed = 2,
    Offline = 3,
}

/// <summary>Impression data from the ad service; <see cref="Revenue"/> as reported by the service.</summary>
public class AdInfo(string adUnitID, string networkName, string placement, string creativeID, double revenue, AdType adType)
{
    public string AdUnitID { get; } = adUnitID;

    public string NetworkName { get; } = networkName;

    public string Placement { get; } = placement;

    public string CreativeID { get; } = creativeID;

    public double Revenue { get; } = revenue;

    public AdType AdType { get; } = adType;
}

/// <summary>The consent manager (only its type is needed here).</summary>
public sealed class DataCollectionManager
{
}
