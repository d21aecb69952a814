/*
 * Holds one adapter type name per service role, with a list for analytics, and returns each
 * through the interface exactly as stored, with no check that such a type exists.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>A platform set authored as a settings asset. At run time the managers read their type names from <see cref="Settings"/>.</summary>
public sealed class SDKPlatformSetObject : ISDKPlatformSetBase
{
    public List<string> AnalyticsPlatformTypeName = new();
    /// <summary>
    /// A name needs its namespace and exact letter case to be found by GenericUtilities.FindType,
    /// which looks it up with Assembly.GetType.
    /// </summary>
    public string AdPlatformTypeName = string.Empty;
    public string AppTrackingPlatformTypeName = string.Empty;
    public string RemoteConfigPlatformTypeName = string.Empty;
    public string GDPRPlatformTypeName = string.Empty;
    public string ATTPlatformTypeName = string.Empty;
    public string AppGroupPlatformTypeName = string.Empty;

    /// <summary>
    /// Returns the stored list itself, not a copy, so a caller that adds or removes names changes
    /// this set.
    /// </summary>
    public List<string> GetAnalyticsPlatformTypeNames() => AnalyticsPlatformTypeName;

    public string GetAdsPlatformTypeName() => AdPlatformTypeName;

    public string GetAppTrackingPlatformTypeName() => AppTrackingPlatformTypeName;

    public string GetRemoteConfigPlatformTypeName() => RemoteConfigPlatformTypeName;

    public string GetGDPRPlatformTypeName() => GDPRPlatformTypeName;

    public string GetATTPlatformTypeName() => ATTPlatformTypeName;

    public string GetAppGroupPlatformTypeName() => AppGroupPlatformTypeName;
}
