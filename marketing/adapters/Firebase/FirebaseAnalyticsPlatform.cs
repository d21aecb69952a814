
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;

namespace Tovenrik.MarketingSDK.Firebase;

/// <summary>
/// The analytics platform of the Firebase service: every analytics call becomes one Firebase event, with integers
/// and floats widened to 64 bits and every other value sent as its text form. Ready once the shared start-up of
/// <see cref="FirebaseSDKController"/> finished.
/// </summary>
public sealed class FirebaseAnalyticsPlatform : StandardAnalyticsPlatformBase
{
    /// <summary>User property holding the player's A/B cohort.</summary>
    public const string ABTestCohortUserPropertyKey = "ABTestCohort";

    /// <summary>Creates the platform.</summary>
    public FirebaseAnalyticsPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        PlatformID = "Firebase";
    }

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable)
    {
        SDKLog.Info("Firebase, analytics starting SDK initialize.", nameof(Initialize));
        FirebaseAnalyticsService.SetUserProperty(ABTestCohortUserPropertyKey, Settings.SDKConfigs?.ABTestCohort ?? string.Empty);
        FirebaseSDKController.Initialize(MonoHandler, dataSharable, () =>
        {
            InitializeFinished();
            SDKLog.Info("Firebase, analytics initialized.", "FirebaseSDKPostInitialize");
        });
    }

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable)
    {
        if (FirebaseSDKController.IsInitialized)
        {
            FirebaseAnalyticsService.SetAnalyticsCollectionEnabled(dataSharable);
        }
    }

    /// <inheritdoc/>
    public override void SetUserProperty(string propertyName, string value) => FirebaseAnalyticsService.SetUserProperty(propertyName, value);

    /// <inheritdoc/>
    public override void LogGenericEvent(string key)
    {
        FirebaseAnalyticsService.LogEvent(key);
        SDKLog.Info("Firebase, log event with key '" + key + "' sent.", nameof(LogGenericEvent));
    }

    /// <inheritdoc/>
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters)
    {
        if (!HasParameters(parameters, "Firebase"))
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
