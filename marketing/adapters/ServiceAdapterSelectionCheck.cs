namespace Tovenrik.MarketingSDK;

/// <summary>
/// This build ships an adapter for each outside service. For each service the report tells a placeholder chosen on
/// purpose (the settings name the role's placeholder type: a warning, the game runs without the service) from a
/// service missing (the role names no type, or a type that does not exist, so the placeholder stands in unasked: an
/// error). A role that names another existing platform is a warning (the game uses its own).
/// </summary>
public sealed class ServiceAdapterSelectionCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => true;

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var analytics = settings.AnalyticsPlatformTypeName ?? [];
        var roles = new (string Service, string Role, IReadOnlyList<string?> Names, string Adapter, string Placeholder)[]
        {
            ("Firebase analytics", "analytics", analytics, ServiceAdapterNames.FirebaseAnalytics, AnalyticsManager.DummyPlatformTypeName),
            ("Facebook", "analytics", analytics, ServiceAdapterNames.Facebook, AnalyticsManager.DummyPlatformTypeName),
            ("GameAnalytics", "analytics", analytics, ServiceAdapterNames.GameAnalytics, AnalyticsManager.DummyPlatformTypeName),
            ("Firebase remote config", "remote config", [settings.RemoteConfigPlatformTypeName], ServiceAdapterNames.FirebaseRemoteConfig, RemoteConfigManager.DummyPlatformTypeName),
            ("Appsflyer", "app tracking", [settings.AppTrackingPlatformTypeName], ServiceAdapterNames.Appsflyer, AppTrackingManager.DummyPlatformTypeName),
            ("ATT", "ATT", [settings.ATTPlatformTypeName], ServiceAdapterNames.SystemATT, DataCollectionManager.DummyATTPlatformTypeName),
            ("Consent region", "consent region", [settings.GDPRPlatformTypeName], ServiceAdapterNames.ConsentRegion, DataCollectionManager.DummyGDPRPlatformTypeName),
        };
        foreach (var (service, role, names, adapter, placeholder) in roles)
        {
            if (names.Contains(adapter, StringComparer.Ordinal))
            {
                continue;
            }

            var given = names.Where(n => !string.IsNullOrEmpty(n)).ToList();
            if (given.Contains(placeholder, StringComparer.Ordinal))
            {
                yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Warning, $"{service}: placeholder chosen (the {role} settings select {placeholder}); the game runs without the service.");
            }
            else if (given.Count == 0)
            {
                yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, $"{service}: service missing: the {role} settings name no platform, so the placeholder stands in; select {adapter} (or the placeholder {placeholder} on purpose).");
            }
            else if (given.Where(n => GenericUtilities.FindType(n) is null).ToList() is { Count: > 0 } unknown)
            {
                yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, $"{service}: service missing: no type is named '{unknown[0]}', so the placeholder stands in; the adapter is {adapter}.");
            }
            else
            {
                yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Warning, $"{service}: the {role} settings select another platform ({string.Join(", ", given)}), not {adapter}.");
            }
        }
    }
}
