namespace Tovenrik.MarketingSDK;

/// <summary>The three ad formats.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}

/// <summary>Why an ad show failed.</summary>
public enum AdFailReason
{
    Unknown = 0,

    /// <summary>No ad was loaded when a show was asked.</summary>
    NotReady = 1,

    /// <summary>The ad was shown but did not finish normally.</summary>
    DisplayFailed = 2,

    Offline = 3,
}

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

/// <summary>Base of editor-side tools of ad platforms; nothing at run time uses it.</summary>
public abstract class AdPlatformEditorBase
{
}
