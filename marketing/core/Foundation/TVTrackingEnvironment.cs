namespace Tovenrik.MarketingSDK;

/// <summary>Environment the attribution service reports to.</summary>
public enum TVTrackingEnvironment
{
    Sandbox = 0,
    Production = 1,
}
