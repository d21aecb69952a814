namespace Tovenrik.MarketingSDK;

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
        var roles = new (string Service, string Role, bool Selected, string Adapter)[]
        {
            ("Firebase analytics", "analytics", ServiceAdapterNames.Lists(settings, ServiceAdapterNames.FirebaseAnalytics), ServiceAdapterNames.FirebaseAnalytics),
            ("Facebook", "analytics", ServiceAdapterNames.Lists(settings, ServiceAdapterNames.Facebook), ServiceAdapterNames.Facebook),
            ("GameAnalytics", "analytics", ServiceAdapterNames.Lists(settings, ServiceAdapterNames.GameAnalytics), ServiceAdapterNames.GameAnalytics),
            ("Firebase remote config", "remote config", settings.RemoteConfigPlatformTypeName == ServiceAdapterNames.FirebaseRemoteConfig, ServiceAdapterNames.FirebaseRemoteConfig),
            ("Appsflyer", "app tracking", settings.AppTrackingPlatformTypeName == ServiceAdapterNames.Appsflyer, ServiceAdapterNames.Appsflyer),
            ("ATT", "ATT", settings.ATTPlatformTypeName == ServiceAdapterNames.SystemATT, ServiceAdapterNames.SystemATT),
            ("Consent region", "consent region", settings.GDPRPlatformTypeName == ServiceAdapterNames.ConsentRegion, ServiceAdapterNames.ConsentRegion),
        };
        foreach (var (service, role, selected, adapter) in roles)
        {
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
