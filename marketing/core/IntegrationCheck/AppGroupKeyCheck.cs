namespace Tovenrik.MarketingSDK;

/// <summary>
/// The app-group key: a setting with no built-in value, 8 printable characters, the same in every app of the group.
/// A key of another length or with other characters is an error; no key is a warning (only an app-group platform that
/// enciphers needs one). Neither message shows the key.
/// </summary>
public sealed class AppGroupKeyCheck : IIntegrationCheck
{
    /// <inheritdoc/>
    public bool IsShouldIntegrationCheck(Settings settings) => true;

    /// <inheritdoc/>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrEmpty(settings.SDKConfigs?.AppGroupEncryptionKey))
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Warning, "App group: SDKConfigs.AppGroupEncryptionKey is not set; an app-group platform that enciphers its values has no key.");
        }
        else if (settings.SDKConfigs.AppGroupEncryptionKeyProblem() is { } problem)
        {
            yield return new IntegrationCheckMessage(this, IntegrationCheckMessage.Type.Error, "App group: " + problem + ".");
        }
    }
}
