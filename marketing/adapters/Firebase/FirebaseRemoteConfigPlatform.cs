/*
 * Fills public static fields of attributed definition classes with values from Firebase remote
 * configuration. Initialize hands FirebaseSDKPostInitialize to the shared controller; that
 * callback collects the fields, registers their defaults, writes the values already active and
 * starts a fetch. FetchComplete then activates a successful fetch and writes again through
 * SetValues. The service reference and the field list are set up in the callback and shared by the
 * later steps, so the callback has to run before them.
 */
using System.Globalization;
using System.Reflection;
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Firebase;

/// <summary>
/// The remote-configuration platform of the Firebase service: registers the definition fields' defaults, writes the
/// service's active values into the fields, fetches (cache expiry zero), and once a fetch succeeded activates the
/// values and writes them, as long as the game is still loading. Every step answers on the main thread.
/// </summary>
public sealed class FirebaseRemoteConfigPlatform : RemoteConfigPlatformBase
{
    private FirebaseRemoteConfigService? firebaseRemoteConfig;
    /// <summary>
    /// Used both for registering defaults and for writing values, so a field left out here gets
    /// neither.
    /// </summary>
    private readonly List<FieldInfo> _publicStaticFieldInfos = new();

    /// <summary>Creates the platform.</summary>
    public FirebaseRemoteConfigPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    /// <summary>The definition fields found at start-up, in order.</summary>
    public IReadOnlyList<FieldInfo> Fields => _publicStaticFieldInfos;

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable) => FirebaseSDKController.Initialize(MonoHandler, dataSharable, FirebaseSDKPostInitialize);

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable) => FirebaseSDKController.SetAnalyticsCollection(dataSharable);

    /// <summary>Writes the service's current values into the fields, only while loading is still running.</summary>
    public void DisplayData()
    {
        // Same guard as after a fetch: once loading is over, this call leaves the fields as they
        // are.
        if (!IsLoadingCompleted)
        {
            SetValues();
        }
    }

    private void FirebaseSDKPostInitialize()
    {
        firebaseRemoteConfig = FirebaseRemoteConfigService.DefaultInstance;
        var types = GetStaticTypesWithAttribute(typeof(RemoteConfigDefinitionClassAttribute));
        // Without a definition class there is nothing to fill, so this path returns before the
        // fetch and before InitializeFinished.
        if (types.Count == 0)
        {
            SDKLog.Warning("Could not find any class with RemoteConfigDefinitionClass attribute, stopping Firebase remote config initialization.", nameof(FirebaseSDKPostInitialize));
            return;
        }

        foreach (var type in types)
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                // Keeps only fields that can be reassigned: a public static int is taken, while a
                // const (IsLiteral) or static readonly (IsInitOnly) field is skipped.
                if (!field.IsLiteral && !field.IsInitOnly)
                {
                    _publicStaticFieldInfos.Add(field);
                }
            }
        }

        // Built before the first SetValues, so values from the server haven't been written into
        // the fields yet.
        var defaults = GetDefaultValuesDictionary(_publicStaticFieldInfos);
        firebaseRemoteConfig.SetDefaultsAsync(MonoHandler, defaults).ContinueWithOnMainThread(_ =>
        {
            SDKLog.Info("Firebase, remote config configured and ready.", nameof(FirebaseSDKPostInitialize));
            // Values already active are written before the new fetch starts, so they are in place
            // even if that fetch fails.
            SetValues();
            FetchDataAsync();
            InitializeFinished();
            SDKLog.Info("Firebase, remote config initialized.", nameof(FirebaseSDKPostInitialize));
        });
    }

    private void FetchDataAsync()
    {
        SDKLog.Info("Firebase, fetching data...", nameof(FetchDataAsync));
        // A zero expiry makes any cached result count as stale, so the server is asked each time.
        firebaseRemoteConfig!.FetchAsync(MonoHandler, TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    private void FetchComplete(ServiceTask<bool> fetchTask)
    {
        // A result that arrives after loading is dropped whole: no activation, no write and no
        // RemoteFetched call.
        if (IsLoadingCompleted)
        {
            SDKLog.Info("Canceling fetch result due to already completed loading screen.", nameof(FetchComplete));
            return;
        }

        SDKLog.Info("Firebase, fetch completed.", nameof(FetchComplete));
        // These branches only log how the task ended; what happens next depends on LastFetchStatus
        // below.
        if (fetchTask.IsCanceled)
        {
            SDKLog.Warning("Firebase, fetch canceled.", nameof(FetchComplete));
        }
        else if (fetchTask.IsFaulted)
        {
            SDKLog.Error("Firebase, fetch encountered an error.", nameof(FetchComplete));
        }
        else
        {
            SDKLog.Info("Firebase, fetch completed successfully.", nameof(FetchComplete));
        }

        var info = firebaseRemoteConfig!.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                firebaseRemoteConfig.ActivateAsync(MonoHandler).ContinueWithOnMainThread(_ =>
                {
                    SDKLog.Info(
                        string.Format(CultureInfo.InvariantCulture, "Firebase, remote data loaded and ready (last fetch time {0}).", firebaseRemoteConfig.Info.FetchTime.ToString("u", CultureInfo.InvariantCulture)),
                        nameof(FetchComplete));
                    // Checked again because loading can finish while the activation is running,
                    // after the first check passed.
                    if (!IsLoadingCompleted)
                    {
                        SetValues();
                    }
                });
                break;
            case LastFetchStatus.Pending:
                SDKLog.Warning("Firebase, latest fetch call still pending.", nameof(FetchComplete));
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        SDKLog.Error("Firebase, fetch throttled until " + info.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture), nameof(FetchComplete));
                        break;
                    case FetchFailureReason.Error:
                        SDKLog.Error("Firebase, fetch failed for unknown reason!", nameof(FetchComplete));
                        break;
                }

                break;
        }

        // Reached for a failed or pending fetch as well as a successful one, so the fetch step is
        // reported as over even when no new values came.
        RemoteFetched();
    }

    private void SetValues()
    {
        SDKLog.Info("Firebase, set values triggered.", nameof(SetValues));
        // Assigned in FirebaseSDKPostInitialize; the lambda below reads each key through this
        // reference.
        var config = firebaseRemoteConfig!;
        // Only values the server sent count as fetched; a key the server left out keeps its default (and shows as one).
        WriteFetchedValues(_publicStaticFieldInfos, key => config.GetValue(key) is { Source: ValueSource.Remote } v ? v.StringValue : null);
    }
}
