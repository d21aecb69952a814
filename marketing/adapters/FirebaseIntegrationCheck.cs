/*
 * Reports an error when the settings select the Firebase remote-configuration adapter but the
 * attribute search finds no definition class.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>Firebase: the remote-configuration adapter needs at least one remote-configuration definition class.</summary>
public sealed class FirebaseIntegrationCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) =>
        ServiceAdapterNames.Lists(settings, ServiceAdapterNames.FirebaseAnalytics) || settings.RemoteConfigPlatformTypeName == ServiceAdapterNames.FirebaseRemoteConfig;

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // The gate above also passes when only Firebase analytics is listed, so the
        // remote-configuration choice is tested again here; with analytics alone the check yields
        // nothing.
        if (settings.RemoteConfigPlatformTypeName == ServiceAdapterNames.FirebaseRemoteConfig
            && RemoteConfigPlatformBase.GetStaticTypesWithAttribute(typeof(RemoteConfigDefinitionClassAttribute)).Count == 0)
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "Firebase remote config: no class carries the RemoteConfigDefinitionClass attribute; remote config would never start.");
        }
    }
}
