namespace Tovenrik.MarketingSDK;

/// <summary>Impression data reported by the ad service.</summary>
public sealed class AdInfo(string adUnitID, string networkName, string placement, string creativeID, double revenue, AdType adType)
{
    public string AdUnitID { get; } = adUnitID;

    /// <summary>The ad network that served the impression.</summary>
    public string NetworkName { get; } = networkName;

    public string Placement { get; } = placement;

    public string CreativeID { get; } = creativeID;

    /// <summary>The impression's revenue as reported by the service.</summary>
    public double Revenue { get; } = revenue;

    public AdType AdType { get; } = adType;

    public override string ToString() => $"AdInfo({AdType}, {AdUnitID}, {NetworkName}, {Placement}, {CreativeID}, {Revenue})";
}
