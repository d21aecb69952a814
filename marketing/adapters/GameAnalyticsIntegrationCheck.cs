/*
 * Yields one error for each Android key left null or empty, when the settings list the
 * GameAnalytics adapter among the analytics platforms.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>GameAnalytics: the Android game key and secret key must be set.</summary>
public sealed class GameAnalyticsIntegrationCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => ServiceAdapterNames.Lists(settings, ServiceAdapterNames.GameAnalytics);

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // A null SDKConfigs counts as both keys unset. GameAnalyticsPlatform.Initialize returns
        // early on the same condition, so it never reaches InitializeFinished.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.GameAnalyticsAndroidGameKey))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "GameAnalytics: SDKConfigs.GameAnalyticsAndroidGameKey is not set; the platform would never start.");
        }

        // Tested on its own, not as an else, so one run can report both keys.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.GameAnalyticsAndroidSecretKey))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "GameAnalytics: SDKConfigs.GameAnalyticsAndroidSecretKey is not set; the platform would never start.");
        }
    }
}
