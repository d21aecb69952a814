/*
 * Answers each platform query with a placeholder's type name, taken from constants that the
 * managers own, so the set and the managers' fallbacks cannot drift apart.
 */
namespace Tovenrik.MarketingSDK.Dummy;

/// <summary>The platform set that names every placeholder platform (the names are the managers' fallbacks).</summary>
public sealed class DummySDKPlatformSet : ISDKPlatformSetBase
{
    /// <summary>
    /// These are compile-time aliases, so the manager constants must stay const; turning one into a
    /// readonly field would stop this class compiling.
    /// </summary>
    public const string AdPlatform = AdManager.DummyPlatformTypeName;
    public const string AnalyticsPlatform = AnalyticsManager.DummyPlatformTypeName;
    public const string AppTrackingPlatform = AppTrackingManager.DummyPlatformTypeName;
    public const string RemoteConfigPlatform = RemoteConfigManager.DummyPlatformTypeName;
    public const string GDPRPlatform = DataCollectionManager.DummyGDPRPlatformTypeName;
    public const string ATTPlatform = DataCollectionManager.DummyATTPlatformTypeName;
    public const string AppGroupPlatform = AppGroupManager.DummyPlatformTypeName;

    /// <summary>
    /// Builds a new list on each call, so a caller that changes its list does not affect later
    /// answers.
    /// </summary>
    public List<string> GetAnalyticsPlatformTypeNames() => new() { AnalyticsPlatform };

    public string GetAdsPlatformTypeName() => AdPlatform;

    public string GetAppTrackingPlatformTypeName() => AppTrackingPlatform;

    public string GetRemoteConfigPlatformTypeName() => RemoteConfigPlatform;

    public string GetGDPRPlatformTypeName() => GDPRPlatform;

    public string GetATTPlatformTypeName() => ATTPlatform;

    public string GetAppGroupPlatformTypeName() => AppGroupPlatform;
}
