
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;

namespace Tovenrik.MarketingSDK.Firebase;

/// <summary>
/// The analytics platform of the Firebase service: every analytics call becomes one Firebase event, with integers
/// and floats widened to 64 bits and every other value sent as its text form. Ready once the shared start-up of
/// <see cref="FirebaseSDKController"/> finished. Collection follows data sharing, and it is set before the service is
/// handed anything: the A/B cohort property goes out once the service is ready and only while sharing is allowed.
/// While data sharing is off the service receives no event and no user property (replayed records included).
/// </summary>
public sealed class FirebaseAnalyticsPlatform : StandardAnalyticsPlatformBase
{
    /// <summary>User property holding the player's A/B cohort.</summary>
    public const string ABTestCohortUserPropertyKey = "ABTestCohort";

    private bool _dataSharable;
    private bool _cohortSent;

    /// <summary>Creates the platform.</summary>
    public FirebaseAnalyticsPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        PlatformID = "Firebase";
    }

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable)
    {
        _dataSharable = dataSharable;
        SDKLog.Info("Firebase, analytics starting SDK initialize.", nameof(Initialize));
        FirebaseSDKController.Initialize(MonoHandler, dataSharable, () =>
        {
            // Another adapter may have started the service with an older state: this one's is the current one.
            FirebaseSDKController.SetAnalyticsCollection(_dataSharable);
            SendCohort();
            InitializeFinished();
            SDKLog.Info("Firebase, analytics initialized.", "FirebaseSDKPostInitialize");
        });
    }

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable)
    {
        _dataSharable = dataSharable;
        if (FirebaseSDKController.IsInitialized)
        {
            FirebaseSDKController.SetAnalyticsCollection(dataSharable);
            SendCohort();
        }
    }

    /// <inheritdoc/>
    public override void SetUserProperty(string propertyName, string value)
    {
        if (Shares("user property " + propertyName))
        {
            FirebaseAnalyticsService.SetUserProperty(propertyName, value);
        }
    }

    /// <inheritdoc/>
    public override void LogGenericEvent(string key)
    {
        if (!Shares("event " + key))
        {
            return;
        }

        FirebaseAnalyticsService.LogEvent(key);
        SDKLog.Info("Firebase, log event with key '" + key + "' sent.", nameof(LogGenericEvent));
    }

    /// <inheritdoc/>
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters)
    {
        if (!HasParameters(parameters, "Firebase") || !Shares("event " + key))
        {
            return;
        }

        var converted = new FirebaseParameter[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            converted[i] = Convert(parameters[i]);
        }

        FirebaseAnalyticsService.LogEvent(key, converted);
        SDKLog.Info("Firebase, parametered log event with key '" + key + "' sent.", nameof(LogGenericEventWithParams));
    }

    private void SendCohort()
    {
        if (_dataSharable && !_cohortSent)
        {
            _cohortSent = true;
            FirebaseAnalyticsService.SetUserProperty(ABTestCohortUserPropertyKey, Settings.SDKConfigs?.ABTestCohort ?? string.Empty);
        }
    }

    private bool Shares(string what)
    {
        if (_dataSharable)
        {
            return true;
        }

        SDKLog.Debug("Firebase, data sharing is off; " + what + " not sent.", "DataSharable");
        return false;
    }

    /// <summary>One parameter as the service takes it: int and long as integers, float and double as floats, anything else as its text form.</summary>
    public static FirebaseParameter Convert(EventParameter parameter) => parameter.Value switch
    {
        int i => new FirebaseParameter(parameter.Name, (long)i),
        long l => new FirebaseParameter(parameter.Name, l),
        float f => new FirebaseParameter(parameter.Name, (double)f),
        double d => new FirebaseParameter(parameter.Name, d),
        var other => new FirebaseParameter(parameter.Name, other?.ToString() ?? string.Empty),
    };
}
