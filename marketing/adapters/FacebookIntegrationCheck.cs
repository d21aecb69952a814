/*
 * Yields one error if the Facebook app id is missing; IntegrationCheck doesn't consult the adapter
 * list itself, so IsShouldIntegrationCheck has to be asked first.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>Facebook: the app id must be set.</summary>
public sealed class FacebookIntegrationCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => ServiceAdapterNames.Lists(settings, ServiceAdapterNames.Facebook);

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // Missing SDKConfigs counts as unset too, matching the test in
        // FacebookAnalyticsPlatform.Initialize.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.FacebookAppId))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "Facebook: SDKConfigs.FacebookAppId is not set; the platform would never start.");
        }
    }
}
