namespace Tovenrik.MarketingSDK.Dummy;

/// <summary>The platform set that names every placeholder platform.</summary>
public sealed class DummySDKPlatformSet : ISDKPlatformSetBase
{
    public const string AdPlatform = "Tovenrik.MarketingSDK.Dummy.Ads.DummyAdPlatform";
    public const string AnalyticsPlatform = "Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform";
    public const string AppTrackingPlatform = "Tovenrik.MarketingSDK.Dummy.AppTracking.DummyAppTrackingPlatform";
    public const string RemoteConfigPlatform = "Tovenrik.MarketingSDK.Dummy.RemoteConfig.DummyRemoteConfigPlatform";
    public const string GDPRPlatform = "Tovenrik.MarketingSDK.Dummy.DataCollection.DummyGDPRPlatform";
    public const string ATTPlatform = "Tovenrik.MarketingSDK.Dummy.DataCollection.DummyATTPlatform";
    public const string AppGroupPlatform = "Tovenrik.MarketingSDK.Dummy.AppGroup.DummyAppGroupPlatform";

    public List<string> GetAnalyticsPlatformTypeNames() => new() { AnalyticsPlatform };

    public string GetAdsPlatformTypeName() => AdPlatform;

    public string GetAppTrackingPlatformTypeName() => AppTrackingPlatform;

    public string GetRemoteConfigPlatformTypeName() => RemoteConfigPlatform;

    public string GetGDPRPlatformTypeName() => GDPRPlatform;

    public string GetATTPlatformTypeName() => ATTPlatform;

    public string GetAppGroupPlatformTypeName() => AppGroupPlatform;
}
