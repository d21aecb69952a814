
using Tovenrik.Runtime;
using Tovenrik.Services.Facebook;

namespace Tovenrik.MarketingSDK.Facebook;

/// <summary>
/// The analytics platform of the Facebook app-events service: events with their parameter maps, automatic logging and
/// advertiser-identifier collection kept in line with data sharing, and an app activation each time the app comes
/// back to the foreground. Receives no user properties. While data sharing is off the service gets nothing beyond its
/// initialisation and the two switches: no activation and no event, replayed records included.
/// </summary>
public sealed class FacebookAnalyticsPlatform : StandardAnalyticsPlatformBase
{
    private bool _dataSharable;
    private bool _activated;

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
        // Missing configs and an empty app id are treated alike: the service is not started and
        // InitializeFinished is not called from here.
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
            if (dataSharable && !_activated && IsInitialized)
            {
                // Sharing allowed only now, with the app in the foreground: the activation it held back goes out.
                Activate();
            }
        }
    }

    /// <inheritdoc/>
    public override void ApplicationPauseChanged(bool pause)
    {
        if (!pause && FacebookService.IsInitialized && _dataSharable)
        {
            SDKLog.Info("Facebook, SDK already initialized, calling Activate App.", nameof(ApplicationPauseChanged));
            Activate();
        }
    }

    /// <inheritdoc/>
    public override void SetUserProperty(string propertyName, string value)
    {
    }

    /// <inheritdoc/>
    public override void LogGenericEvent(string key)
    {
        if (!Shares(key))
        {
            return;
        }

        FacebookService.LogAppEvent(key);
        SDKLog.Info("Facebook, log event with key '" + key + "' sent.", nameof(LogGenericEvent));
    }

    /// <inheritdoc/>
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters)
    {
        if (!HasParameters(parameters, "Facebook") || !Shares(key))
        {
            return;
        }

        var map = new Dictionary<string, object?>(parameters.Count, StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            // A parameter without a name goes under the empty key, which the service refuses with an error record.
            map[p.Name ?? string.Empty] = Value(p.Value);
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
        if (_dataSharable)
        {
            Activate();
        }

        SDKLog.Info("Facebook, SDK initialized.", nameof(InitCallback));
        InitializeFinished();
    }

    private void ApplySharing()
    {
        FacebookService.SetAutoLogAppEventsEnabled(_dataSharable);
        FacebookService.SetAdvertiserIdCollectionEnabled(_dataSharable);
    }

    /// <summary>
    /// A parameter value as the service takes it: texts and numbers unchanged; anything else (a level status, a reason,
    /// a boolean) as its text form, since the service refuses an event holding any other kind of value; no value as
    /// the empty text.
    /// </summary>
    public static object Value(object? value) => value switch
    {
        null => string.Empty,
        string or int or long or short or byte or float or double or decimal or uint or ulong or ushort or sbyte => value,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private void Activate()
    {
        _activated = true;
        FacebookService.ActivateApp();
    }

    private bool Shares(string key)
    {
        if (_dataSharable)
        {
            return true;
        }

        SDKLog.Debug("Facebook, data sharing is off; event '" + key + "' not sent.", "DataSharable");
        return false;
    }
}
