
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;

namespace Tovenrik.MarketingSDK.Firebase;

/// <summary>
/// Starts the analytics and remote-configuration service once for both of its adapters: the first caller begins the
/// one asynchronous dependency check, later callers only wait for it, and callers after it succeeded are answered at
/// once. The answer comes on the main thread. The start-up is the scene's, as the service's stand-in is: each scene
/// (a game, a test) starts it on its own, and the static members read the current scene's.
/// </summary>
public static class FirebaseSDKController
{
    /// <summary>Where the service's start-up stands.</summary>
    public enum InitializeStatus
    {
        None = 0,
        InitializeWorking = 1,
        Initialized = 2,
    }

    /// <summary>The callbacks waiting for the current scene's service; called in the order added, then emptied. Subscribing needs a scene.</summary>
    public static event Action? OnInitializeFinished
    {
        add => FirebaseControllerState.Of(Scene.RequireCurrent("FirebaseSDKController.OnInitializeFinished")).Waiting += value;
        remove
        {
            if (FirebaseControllerState.Current is { } state)
            {
                state.Waiting -= value;
            }
        }
    }

    /// <summary>Where the current scene's start-up stands (<see cref="InitializeStatus.None"/> outside any scene).</summary>
    public static InitializeStatus Status => FirebaseControllerState.Current?.Status ?? InitializeStatus.None;

    /// <summary>True once the dependencies were found available.</summary>
    public static bool IsInitialized => Status == InitializeStatus.Initialized;

    /// <summary>
    /// Starts the service of <paramref name="host"/>'s scene (the dependency check runs on <paramref name="host"/>'s
    /// routines) or joins the start under way; <paramref name="completeCallback"/> runs once the service is ready, at
    /// once when it already is. Analytics collection follows the first caller's <paramref name="dataSharable"/>.
    /// </summary>
    public static void Initialize(Component host, bool dataSharable, Action? completeCallback)
    {
        ArgumentNullException.ThrowIfNull(host);
        var state = FirebaseControllerState.Of(host.Scene);
        switch (state.Status)
        {
            case InitializeStatus.None:
                state.Status = InitializeStatus.InitializeWorking;
                state.Waiting += completeCallback;
                state.DataSharable = dataSharable;
                SDKLog.Info("Firebase, calling the dependency check.", nameof(Initialize));
                FirebaseApp.CheckAndFixDependenciesAsync(host).ContinueWithOnMainThread(task => DependencyCheckCompleted(state, task));
                break;
            case InitializeStatus.InitializeWorking:
                state.Waiting += completeCallback;
                break;
            default:
                completeCallback?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Switches the service's analytics collection (shared by both adapters), telling the service only when the state
    /// changes (the state told is the current scene's). Collection is set by the start-up before any adapter hands the
    /// service anything.
    /// </summary>
    public static void SetAnalyticsCollection(bool enabled)
    {
        var state = FirebaseControllerState.Current;
        if (state is not null && state.CollectionEnabled == enabled)
        {
            return;
        }

        if (state is not null)
        {
            state.CollectionEnabled = enabled;
        }

        FirebaseAnalyticsService.SetAnalyticsCollectionEnabled(enabled);
    }

    /// <summary>Back to a fresh start in the current scene: not started, nobody waiting. For tests and tools.</summary>
    public static void Reset()
    {
        if (FirebaseControllerState.Current is { } state)
        {
            state.Status = InitializeStatus.None;
            state.DataSharable = false;
            state.CollectionEnabled = null;
            state.Waiting = null;
        }
    }

    private static void SetAnalyticsCollection(FirebaseControllerState state, bool enabled)
    {
        if (state.CollectionEnabled == enabled)
        {
            return;
        }

        state.CollectionEnabled = enabled;
        FirebaseAnalyticsService.SetAnalyticsCollectionEnabled(enabled);
    }

    private static void DependencyCheckCompleted(FirebaseControllerState state, Tovenrik.Services.Recording.ServiceTask<DependencyStatus> task)
    {
        var status = task.Result;
        if (task.Outcome == Tovenrik.Services.Recording.ServiceTaskOutcome.Completed && status == DependencyStatus.Available)
        {
            SetAnalyticsCollection(state, state.DataSharable);
            InitializeFinished(state);
        }
        else
        {
            SDKLog.Error("Could not resolve all Firebase dependencies: " + status, nameof(Initialize));
        }
    }

    private static void InitializeFinished(FirebaseControllerState state)
    {
        SDKLog.Info("Firebase Initialize Finished", nameof(InitializeFinished));
        state.Status = InitializeStatus.Initialized;
        var waiting = state.Waiting;
        state.Waiting = null;
        waiting?.Invoke();
    }
}
