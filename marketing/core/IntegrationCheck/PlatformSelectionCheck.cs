/*
 * Turns the platform type names in the settings into findings, at most one per name. The checker
 * creates the class through its parameterless constructor, asks whether the check applies, and
 * only then enumerates the findings. Both steps read the names through one iterator, which joins
 * each settings value to its row in a static role table. Types are only looked up and compared
 * here; no platform is instantiated.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>
/// Checks the platform type names of the marketing settings: it applies once any role names a platform other than
/// its placeholder. Then a name that answers to no type, or to a type of the wrong kind, is an error (the manager
/// falls back to the placeholder), and a role still on its placeholder is a warning.
/// </summary>
public sealed class PlatformSelectionCheck : IIntegrationCheck
{
    /// <summary>
    /// Row order is a contract: Selections reads row 0 for analytics and pairs the other rows by
    /// index with its own array of names, so a row may only be moved or added together with its
    /// entry there.
    /// </summary>
    private static readonly (string Role, Type Base, string Placeholder)[] Roles =
    [
        ("Analytics", typeof(AnalyticsPlatformBase), AnalyticsManager.DummyPlatformTypeName),
        ("Ads", typeof(AdPlatformBase), AdManager.DummyPlatformTypeName),
        ("App tracking", typeof(AppTrackingPlatformBase), AppTrackingManager.DummyPlatformTypeName),
        ("Remote config", typeof(RemoteConfigPlatformBase), RemoteConfigManager.DummyPlatformTypeName),
        ("GDPR", typeof(GDPRPlatformBase), DataCollectionManager.DummyGDPRPlatformTypeName),
        ("ATT", typeof(ATTPlatformBase), DataCollectionManager.DummyATTPlatformTypeName),
        ("App group", typeof(AppGroupPlatformBase), AppGroupManager.DummyPlatformTypeName),
    ];

    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) =>
        Selections(settings).Any(s => !string.Equals(s.Name, s.Placeholder, StringComparison.Ordinal));

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        foreach (var (role, baseType, placeholder, name) in Selections(settings))
        {
            // A null or empty name also differs from the placeholder, so a single blank role is
            // enough to make the whole check apply.
            if (string.IsNullOrEmpty(name))
            {
                yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, role + ": no platform type name; the placeholder will be used.");
                continue;
            }

            if (string.Equals(name, placeholder, StringComparison.Ordinal))
            {
                yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Warning, role + ": the placeholder platform is selected.");
                continue;
            }

            var type = GenericUtilities.FindType(name);
            if (type is null)
            {
                yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, role + ": no type is named '" + name + "'; the placeholder will be used.");
            }
            else if (!baseType.IsAssignableFrom(type) || type.IsAbstract)
            {
                yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, role + ": '" + name + "' is not a concrete " + baseType.Name + "; the placeholder will be used.");
            }
        }
    }

    /// <summary>
    /// Yields one entry per analytics name, then one for each single-platform role. Two analytics
    /// names give eight entries; a null or empty analytics list gives six and so no analytics
    /// finding.
    /// </summary>
    private static IEnumerable<(string Role, Type Base, string Placeholder, string? Name)> Selections(Settings settings)
    {
        var analytics = settings.AnalyticsPlatformTypeName ?? [];
        foreach (var name in analytics)
        {
            yield return (Roles[0].Role, Roles[0].Base, Roles[0].Placeholder, name);
        }

        string?[] single =
        [
            settings.AdPlatformTypeName, settings.AppTrackingPlatformTypeName, settings.RemoteConfigPlatformTypeName,
            settings.GDPRPlatformTypeName, settings.ATTPlatformTypeName, settings.AppGroupPlatformTypeName,
        ];
        for (var i = 0; i < single.Length; i++)
        {
            // Skips the analytics row: i = 0 pairs the ad name with row 1, and i = 5 pairs the app
            // group name with row 6.
            var r = Roles[i + 1];
            yield return (r.Role, r.Base, r.Placeholder, single[i]);
        }
    }
}
