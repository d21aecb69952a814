
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;

namespace Tovenrik.MarketingSDK.Firebase;

/// <summary>
/// Starts the analytics and remote-configuration service once for both of its adapters: the first caller begins the
/// one asynchronous dependency check, later callers only wait for it, and callers after it succeeded are answered at
/// once. The answer comes on the main thread. Process-wide state.
/// </summary>
public static class FirebaseSDKController
{
    private static InitializeStatus _initializeStatus;
    private static bool _dataSharable;
    private static bool? _collectionEnabled;

    /// <summary>Where the service's start-up stands.</summary>
    public enum InitializeStatus
    {
        None = 0,
        InitializeWorking = 1,
        Initialized = 2,
    }

    /// <summary>The callbacks waiting for the service; called in the order added, then emptied.</summary>
    public static event Action? OnInitializeFinished;

    /// <summary>Where the start-up stands.</summary>
    public static InitializeStatus Status => _initializeStatus;

    /// <summary>True once the dependencies were found available.</summary>
    public static bool IsInitialized => _initializeStatus == InitializeStatus.Initialized;

    /// <summary>
    /// Starts the service (the dependency check runs on <paramref name="host"/>'s routines) or joins the start under
    /// way; <paramref name="completeCallback"/> runs once the service is ready, at once when it already is. Analytics
    /// collection follows the first caller's <paramref name="dataSharable"/>.
    /// </summary>
    public static void Initialize(Component host, bool dataSharable, Action? completeCallback)
    {
        switch (_initializeStatus)
        {
            case InitializeStatus.None:
                _initializeStatus = InitializeStatus.InitializeWorking;
                if (completeCallback is not null)
                {
                    OnInitializeFinished += completeCallback;
                }

                _dataSharable = dataSharable;
                SDKLog.Info("Firebase, calling the dependency check.", nameof(Initialize));
                FirebaseApp.CheckAndFixDependenciesAsync(host).ContinueWithOnMainThread(DependencyCheckCompleted);
                break;
            case InitializeStatus.InitializeWorking:
                if (completeCallback is not null)
                {
                    OnInitializeFinished += completeCallback;
                }

                break;
            default:
                completeCallback?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Switches the service's analytics collection (shared by both adapters), telling the service only when the state
    /// changes. Collection is set by the start-up before any adapter hands the service anything.
    /// </summary>
    public static void SetAnalyticsCollection(bool enabled)
    {
        if (_collectionEnabled == enabled)
        {
            return;
        }

        _collectionEnabled = enabled;
        FirebaseAnalyticsService.SetAnalyticsCollectionEnabled(enabled);
    }

    /// <summary>Back to a fresh process: not started, nobody waiting. For tests and tools.</summary>
    public static void Reset()
    {
        _initializeStatus = InitializeStatus.None;
        _dataSharable = false;
        _collectionEnabled = null;
        OnInitializeFinished = null;
    }

    private static void DependencyCheckCompleted(Tovenrik.Services.Recording.ServiceTask<DependencyStatus> task)
    {
        var status = task.Result;
        if (task.Outcome == Tovenrik.Services.Recording.ServiceTaskOutcome.Completed && status == DependencyStatus.Available)
        {
            SetAnalyticsCollection(_dataSharable);
            InitializeFinished();
        }
        else
        {
            SDKLog.Error("Could not resolve all Firebase dependencies: " + status, nameof(Initialize));
        }
    }

    private static void InitializeFinished()
    {
        SDKLog.Info("Firebase Initialize Finished", nameof(InitializeFinished));
        _initializeStatus = InitializeStatus.Initialized;
        var waiting = OnInitializeFinished;
        OnInitializeFinished = null;
        waiting?.Invoke();
    }
}
