/*
 * Reports missing AppsFlyer settings as errors before they silently stop attribution, testing the
 * same two values without which the platform's Initialize returns early.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>Appsflyer: the developer key and the Android app id must be set.</summary>
public sealed class AppsflyerIntegrationCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => settings.AppTrackingPlatformTypeName == ServiceAdapterNames.Appsflyer;

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        // Missing SDKConfigs counts as a missing key. The iterator runs only as the caller
        // enumerates it.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.AppsflyerDevKey))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "Appsflyer: SDKConfigs.AppsflyerDevKey is not set; attribution would never start.");
        }

        // Tested independently of the key, so one pass can report both errors.
        if (string.IsNullOrEmpty(settings.SDKConfigs?.AppsflyerAndroidAppID))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "Appsflyer: SDKConfigs.AppsflyerAndroidAppID is not set; attribution would never start.");
        }
    }
}
