/*
 * Takes each adapter's name from its type, so renaming or moving an adapter class changes the text
 * that the settings must hold to select it.
 */
using Tovenrik.MarketingSDK.Appsflyer;
using Tovenrik.MarketingSDK.ATT;
using Tovenrik.MarketingSDK.ConsentRegion;
using Tovenrik.MarketingSDK.Facebook;
using Tovenrik.MarketingSDK.Firebase;
using Tovenrik.MarketingSDK.GameAnalytics;

namespace Tovenrik.MarketingSDK;

/// <summary>The full type names of this build's service adapters, as the settings name them.</summary>
public static class ServiceAdapterNames
{
    /// <summary>
    /// FullName can be null only for certain generic types, so the null-forgiving mark holds for
    /// these plain classes.
    /// </summary>
    public static readonly string FirebaseAnalytics = typeof(FirebaseAnalyticsPlatform).FullName!;
    public static readonly string FirebaseRemoteConfig = typeof(FirebaseRemoteConfigPlatform).FullName!;
    public static readonly string Facebook = typeof(FacebookAnalyticsPlatform).FullName!;
    public static readonly string GameAnalytics = typeof(GameAnalyticsPlatform).FullName!;
    public static readonly string Appsflyer = typeof(AppsflyerAppTrackingPlatform).FullName!;
    public static readonly string SystemATT = typeof(SystemATTPlatform).FullName!;
    public static readonly string ConsentRegion = typeof(SystemRegionGDPRPlatform).FullName!;

    /// <summary>
    /// Matches the whole name, case included. A null list makes the call yield null, which the
    /// comparison with true turns into false.
    /// </summary>
    internal static bool Lists(Settings s, string name) => s.AnalyticsPlatformTypeName?.Contains(name, StringComparer.Ordinal) == true;
}
