namespace Tovenrik.MarketingSDK;

/// <summary>A set of platform adapters, one full type name per role.</summary>
public interface ISDKPlatformSetBase
{
    List<string> GetAnalyticsPlatformTypeNames();

    string GetAdsPlatformTypeName();

    string GetAppTrackingPlatformTypeName();

    string GetRemoteConfigPlatformTypeName();

    string GetGDPRPlatformTypeName();

    string GetATTPlatformTypeName();

    string GetAppGroupPlatformTypeName();
}
