namespace Tovenrik.MarketingSDK;

/// <summary>The three ad formats.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
