
using Tovenrik.Runtime;
using Tovenrik.Services.Facebook;

namespace Tovenrik.MarketingSDK.Facebook;

/// <summary>
/// The analytics platform of the Facebook app-events service: events with their parameter maps (values handed over as
/// they are), automatic logging and advertiser-identifier collection kept in line with data sharing, and an app
/// activation each time the app comes back to the foreground. Receives no user properties.
/// </summary>
public sealed class FacebookAnalyticsPlatform : StandardAnalyticsPlatformBase
{
    private bool _dataSharable;

    /// <summary>Creates the platform.</summary>
    public FacebookAnalyticsPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        PlatformID = "Facebook";
    }

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable)
    {
        _dataSharable = dataSharable;
        if (string.IsNullOrEmpty(Settings.SDKConfigs?.FacebookAppId))
        {
            SDKLog.Warning("Facebook, Facebook app id not set canceling initialization.", nameof(Initialize));
            return;
        }

        if (FacebookService.IsInitialized)
        {
            SDKLog.Info("Facebook, SDK already initialized.", nameof(Initialize));
            return;
        }

        SDKLog.Info("Facebook, starting SDK initialize.", nameof(Initialize));
        FacebookService.Init(MonoHandler, InitCallback);
    }

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable)
    {
        _dataSharable = dataSharable;
        if (FacebookService.IsInitialized)
        {
            ApplySharing();
        }
    }

    /// <inheritdoc/>
    public override void ApplicationPauseChanged(bool pause)
    {
        if (!pause && FacebookService.IsInitialized)
        {
            SDKLog.Info("Facebook, SDK already initialized, calling Activate App.", nameof(ApplicationPauseChanged));
            FacebookService.ActivateApp();
        }
    }

    /// <inheritdoc/>
    public override void SetUserProperty(string propertyName, string value)
    {
    }

    /// <inheritdoc/>
    public override void LogGenericEvent(string key)
    {
        FacebookService.LogAppEvent(key);
        SDKLog.Info("Facebook, log event with key '" + key + "' sent.", nameof(LogGenericEvent));
    }

    /// <inheritdoc/>
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters)
    {
        if (!HasParameters(parameters, "Facebook"))
        {
            return;
        }

        var map = new Dictionary<string, object?>(parameters.Count, StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            map[p.Name] = p.Value;
        }

        FacebookService.LogAppEvent(key, null, map);
        SDKLog.Info("Facebook, parametered log event with key '" + key + "' sent.", nameof(LogGenericEventWithParams));
    }

    private void InitCallback()
    {
        if (!FacebookService.IsInitialized)
        {
            SDKLog.Error("Facebook, failed to initialize SDK.", nameof(InitCallback));
            return;
        }

        ApplySharing();
        FacebookService.ActivateApp();
        SDKLog.Info("Facebook, SDK initialized.", nameof(InitCallback));
        InitializeFinished();
    }

    private void ApplySharing()
    {
        FacebookService.SetAutoLogAppEventsEnabled(_dataSharable);
        FacebookService.SetAdvertiserIdCollectionEnabled(_dataSharable);
    }
}
