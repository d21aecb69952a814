/*
 * Checks the integration settings and reports each problem as an error message. A check has two
 * steps: IsShouldIntegrationCheck tells whether it applies to the given settings, and
 * IntegrationCheck yields the messages, none when all is well. The selection check applies to all
 * settings and looks for unselected adapters; the others apply only when their service is selected
 * and look for what it needs in order to start. All of them compare against the names in
 * ServiceAdapterNames. The message methods are iterators, so their tests run only while the caller
 * enumerates the result.
 */
using Tovenrik.MarketingSDK.Appsflyer;
using Tovenrik.MarketingSDK.ATT;
using Tovenrik.MarketingSDK.Facebook;
using Tovenrik.MarketingSDK.Firebase;
using Tovenrik.MarketingSDK.GameAnalytics;

namespace Tovenrik.MarketingSDK;

/// <summary>The full type names of this build's service adapters, as the settings name them.</summary>
public static class ServiceAdapterNames
{
    /// <summary>
    /// Names are taken from the types themselves, so they follow a rename or a namespace move.
    /// Settings hold plain text, however: after such a change the old text no longer equals the
    /// name here and the adapter counts as not selected.
    /// </summary>
    public static readonly string FirebaseAnalytics = typeof(FirebaseAnalyticsPlatform).FullName!;
    public static readonly string FirebaseRemoteConfig = typeof(FirebaseRemoteConfigPlatform).FullName!;
    public static readonly string Facebook = typeof(FacebookAnalyticsPlatform).FullName!;
    public static readonly string GameAnalytics = typeof(GameAnalyticsPlatform).FullName!;
    public static readonly string Appsflyer = typeof(AppsflyerAppTrackingPlatform).FullName!;
    public static readonly string SystemATT = typeof(SystemATTPlatform).FullName!;

    /// <summary>
    /// Matches a whole list entry, case-sensitively; part of a name is not enough. A null list
    /// gives null from the conditional call, which the comparison with true turns into false.
    /// </summary>
    internal static bool Lists(Settings s, string name) => s.AnalyticsPlatformTypeName?.Contains(name, StringComparer.Ordinal) == true;
}

/// <summary>
/// This build ships an adapter for each outside service: each service whose adapter the settings do not select (the
/// placeholder, or nothing, stands in for it) is an error that names the service.
/// </summary>
public sealed class ServiceAdapterSelectionCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => true;

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // Analytics may have several adapters at once, so those rows search a list; remote config,
        // app tracking and ATT hold a single name and are compared directly. A new adapter needs a
        // row here, or its absence from the settings goes unreported.
        var roles = new (string Service, string Role, bool Selected, string Adapter)[]
        {
            ("Firebase analytics", "analytics", ServiceAdapterNames.Lists(settings, ServiceAdapterNames.FirebaseAnalytics), ServiceAdapterNames.FirebaseAnalytics),
            ("Facebook", "analytics", ServiceAdapterNames.Lists(settings, ServiceAdapterNames.Facebook), ServiceAdapterNames.Facebook),
            ("GameAnalytics", "analytics", ServiceAdapterNames.Lists(settings, ServiceAdapterNames.GameAnalytics), ServiceAdapterNames.GameAnalytics),
            ("Firebase remote config", "remote config", settings.RemoteConfigPlatformTypeName == ServiceAdapterNames.FirebaseRemoteConfig, ServiceAdapterNames.FirebaseRemoteConfig),
            ("Appsflyer", "app tracking", settings.AppTrackingPlatformTypeName == ServiceAdapterNames.Appsflyer, ServiceAdapterNames.Appsflyer),
            ("ATT", "ATT", settings.ATTPlatformTypeName == ServiceAdapterNames.SystemATT, ServiceAdapterNames.SystemATT),
        };
        foreach (var (service, role, selected, adapter) in roles)
        {
            // Each row is judged separately. Settings that select only Facebook yield five errors,
            // one for each other row, in table order.
            if (!selected)
            {
                yield return new IntegrationCheckMessage(
                    this,
                    IntegrationCheckMessage.Type.Error,
                    service + ": the " + role + " settings do not select " + adapter + "; the placeholder stands in for the service.");
            }
        }
    }
}

/// <summary>Firebase: the remote-configuration adapter needs at least one remote-configuration definition class.</summary>
public sealed class FirebaseIntegrationCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) =>
        ServiceAdapterNames.Lists(settings, ServiceAdapterNames.FirebaseAnalytics) || settings.RemoteConfigPlatformTypeName == ServiceAdapterNames.FirebaseRemoteConfig;

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // The gate above also lets in settings that use Firebase for analytics alone, so the
        // adapter is tested again here; in that case the attribute search is skipped and nothing
        // is reported. One marked class is enough to pass.
        if (settings.RemoteConfigPlatformTypeName == ServiceAdapterNames.FirebaseRemoteConfig
            && RemoteConfigPlatformBase.GetStaticTypesWithAttribute(typeof(RemoteConfigDefinitionClassAttribute)).Count == 0)
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "Firebase remote config: no class carries the RemoteConfigDefinitionClass attribute; remote config would never start.");
        }
    }
}

/// <summary>Facebook: the app id must be set.</summary>
public sealed class FacebookIntegrationCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => ServiceAdapterNames.Lists(settings, ServiceAdapterNames.Facebook);

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // A null SDKConfigs makes the whole expression null, so a missing configuration object is
        // reported like an empty id instead of throwing.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.FacebookAppId))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "Facebook: SDKConfigs.FacebookAppId is not set; the platform would never start.");
        }
    }
}

/// <summary>GameAnalytics: the Android game key and secret key must be set.</summary>
public sealed class GameAnalyticsIntegrationCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => ServiceAdapterNames.Lists(settings, ServiceAdapterNames.GameAnalytics);

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // The two keys are tested independently, so one run reports both when both are missing; a
        // null SDKConfigs yields two errors.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.GameAnalyticsAndroidGameKey))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "GameAnalytics: SDKConfigs.GameAnalyticsAndroidGameKey is not set; the platform would never start.");
        }

        // Not an else branch: the secret key is still examined after the game key has been
        // reported.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.GameAnalyticsAndroidSecretKey))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "GameAnalytics: SDKConfigs.GameAnalyticsAndroidSecretKey is not set; the platform would never start.");
        }
    }
}

/// <summary>Appsflyer: the developer key and the Android app id must be set.</summary>
public sealed class AppsflyerIntegrationCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => settings.AppTrackingPlatformTypeName == ServiceAdapterNames.Appsflyer;

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // As with the other checks, a null SDKConfigs counts as an unset key. Only null and empty
        // text are caught; a key of blanks or a wrong key passes.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.AppsflyerDevKey))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "Appsflyer: SDKConfigs.AppsflyerDevKey is not set; attribution would never start.");
        }

        // Tested whether or not the developer key was reported, so a single pass lists everything
        // that is missing.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.AppsflyerAndroidAppID))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "Appsflyer: SDKConfigs.AppsflyerAndroidAppID is not set; attribution would never start.");
        }
    }
}
