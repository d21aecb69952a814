using System.Collections;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The marketing library's manager for remote configuration: owns one platform, reports whether a fetch finished,
/// and carries the scene's loading-completed flag after which remote values stay fixed. Main thread only.
/// </summary>
public sealed class RemoteConfigManager : ManagerBase
{
    /// <summary>Full type name of the placeholder platform, the fallback for a name that resolves to nothing.</summary>
    public const string DummyPlatformTypeName = "Tovenrik.MarketingSDK.Dummy.RemoteConfig.DummyRemoteConfigPlatform";

    /// <summary>Seconds of game time after creation at which a missing loading-completed flag is reported.</summary>
    public const float LoadingCompletedCheckSeconds = 10f;

    private readonly RemoteConfigPlatformBase? remoteConfigPlatform;

    /// <summary>Creates the platform named by <see cref="Settings.RemoteConfigPlatformTypeName"/> and starts the loading check.</summary>
    public RemoteConfigManager(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        InitializeTime = ManagerInitializeTime.SDKInitialize;
        InitializeDelay = 1;
        remoteConfigPlatform = GenericUtilities.CreateInstanceFromTypeName<RemoteConfigPlatformBase>(
            settings.RemoteConfigPlatformTypeName, DummyPlatformTypeName, [monoHandler, settings]);
        if (remoteConfigPlatform is not null)
        {
            remoteConfigPlatform.OnRemoteFetched += RemoteConfigPlatform_OnRemoteFetched;
            remoteConfigPlatform.OnInitializeFinished += RemoteConfigPlatform_OnInitializeFinished;
        }

        SDKLog.Info("Remote Config Manager created.", "RemoteConfigManager");
        monoHandler.StartRoutine(LoadingCompletedCheck());
    }

    /// <summary>Raised by every <see cref="SetLoadingCompleted"/> call.</summary>
    public event Action? OnLoadingCompleted;

    /// <summary>The game declared loading completed (in the current scene; false outside any scene).</summary>
    public static bool IsLoadingCompleted => MarketingState.Current?.IsLoadingCompleted ?? false;

    /// <summary>The platform, or null when neither its type nor the placeholder could be created.</summary>
    public RemoteConfigPlatformBase? Platform => remoteConfigPlatform;

    /// <summary>The platform is ready.</summary>
    public bool IsInitialized => remoteConfigPlatform?.IsInitialized ?? false;

    /// <summary>A fetch attempt finished before loading completed; the game's loading screen waits on it.</summary>
    public bool IsRemoteFetched => remoteConfigPlatform?.IsRemoteFetched ?? false;

    /// <summary>Whether the remote value under <paramref name="key"/> was fetched (false: it holds its compiled-in default).</summary>
    public bool IsValueFetched(string key) => remoteConfigPlatform?.FetchedKeys.Contains(key) ?? false;

    /// <summary>Starts the platform; the session arguments are not used.</summary>
    public override void Initialize(bool dataSharable, bool isFirstSession, DateTime firstSessionTime)
    {
        SDKLog.Info("Initializing Remote Config Manager.", "Initialize");
        StartedWithDataSharable(dataSharable);
        remoteConfigPlatform?.Initialize(dataSharable);
    }

    /// <summary>Hands the session facts to the platform.</summary>
    public void SetUserProperties(bool isFirstSession, long firstSessionTime, string lastExperimentID) =>
        remoteConfigPlatform?.SetUserProperties(isFirstSession, firstSessionTime, lastExperimentID);

    /// <summary>Freezes remote values for the rest of the run and raises <see cref="OnLoadingCompleted"/>.</summary>
    public void SetLoadingCompleted()
    {
        if (MarketingState.For(MonoHandler) is { } state)
        {
            state.IsLoadingCompleted = true;
        }

        remoteConfigPlatform?.SetLoadingCompleted();
        OnLoadingCompleted?.Invoke();
    }

    /// <summary>Clears the current scene's loading flag; for tests and a fresh library start in the same scene.</summary>
    public static void ResetLoadingCompleted()
    {
        if (MarketingState.Current is { } state)
        {
            state.IsLoadingCompleted = false;
        }
    }

    /// <summary>Forwards the change when the platform is ready; a change before that is handed over when it becomes ready.</summary>
    protected override void OnDataSharableChanged(bool dataSharable)
    {
        if (remoteConfigPlatform is { IsInitialized: true })
        {
            remoteConfigPlatform.DataSharableChanged(dataSharable);
        }
    }

    private void RemoteConfigPlatform_OnInitializeFinished()
    {
        if (DataSharableDiffersFromStart)
        {
            remoteConfigPlatform!.DataSharableChanged(DataSharable);
        }
    }

    private void RemoteConfigPlatform_OnRemoteFetched()
    {
        if (remoteConfigPlatform is { IsRemoteFetched: false })
        {
            SDKLog.Error("IsRemoteFecthed must be true after OnRemoteFetched event.", nameof(RemoteConfigPlatform_OnRemoteFetched));
        }

        SDKLog.Info("Remote config fetched.", nameof(RemoteConfigPlatform_OnRemoteFetched));
    }

    private IEnumerator LoadingCompletedCheck()
    {
        yield return new WaitSeconds(LoadingCompletedCheckSeconds);
        if (!IsLoadingCompleted)
        {
            SDKLog.Error("Loading completed flag not set for Remote Config Manager!", nameof(LoadingCompletedCheck));
        }
    }
}
