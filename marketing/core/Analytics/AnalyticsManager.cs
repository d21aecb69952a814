using System.Globalization;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The single entry point for analytics: forwards every call to each configured analytics platform, in the
/// order of the settings asset's type names. A platform that is not ready yet gets its calls recorded by its own
/// <see cref="AnalyticsCacher"/>, replayed the moment it reports ready. In a first session each platform, once
/// ready, also receives the "FirstSession" event and the "FirstSessionStartTime" user property.
/// Main thread only.
/// </summary>
public sealed class AnalyticsManager : ManagerBase
{
    /// <summary>Full type name of the placeholder analytics platform, the fallback for names that resolve to nothing.</summary>
    public const string DummyPlatformTypeName = "Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform";

    /// <summary>Event sent to each platform once, when it becomes ready in the player's first session.</summary>
    public const string FirstSessionEventName = "FirstSession";

    /// <summary>User property set with the first session's UTC stamp (yyMMddHH).</summary>
    public const string FirstSessionStartTimeUserPropertyKey = "FirstSessionStartTime";

    private readonly AnalyticsPlatformBase[] analyticsPlatforms;
    private readonly Dictionary<AnalyticsPlatformBase, AnalyticsCacher?> _analyticsCacherTable;
    private bool _isFirstSession;
    private EventObserver? _observer;

    /// <summary>Creates the platforms named in <see cref="Settings.AnalyticsPlatformTypeName"/> and one cacher for each.</summary>
    public AnalyticsManager(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        InitializeTime = ManagerInitializeTime.ConsentResult;
        InitializeDelay = 0;

        var names = settings.AnalyticsPlatformTypeName ?? [];
        if (names.Count == 0)
        {
            // Not an error (a game may send no analytics), but nothing sent to the manager goes anywhere.
            Log.Warning("Marketing SDK: the settings name no analytics platform (AnalyticsPlatformTypeName is empty); analytics events go nowhere.");
        }
        var created = new List<AnalyticsPlatformBase>(names.Count);
        foreach (var name in names)
        {
            SDKLog.Info("Creating analytics platform with name " + name + ".", "AnalyticsManager");
            var platform = GenericUtilities.CreateInstanceFromTypeName<AnalyticsPlatformBase>(name, DummyPlatformTypeName, [monoHandler, settings]);
            if (platform is null)
            {
                SDKLog.Error("Could not create analytics platform " + name + " or its placeholder; it is left out (is the adapters' module registered with " + GenericUtilities.RegistrationCall + "?).", "AnalyticsManager");
                continue;
            }

            created.Add(platform);
        }

        analyticsPlatforms = created.ToArray();
        _analyticsCacherTable = new Dictionary<AnalyticsPlatformBase, AnalyticsCacher?>(analyticsPlatforms.Length, ReferenceEqualityComparer.Instance);
        foreach (var platform in analyticsPlatforms)
        {
            _analyticsCacherTable[platform] = new AnalyticsCacher(monoHandler, settings);
        }

        SDKLog.Info("Analytics Manager created.", "AnalyticsManager");
    }

    /// <summary>
    /// Raised for every event and user property sent, rendered as the services receive them (event name and
    /// parameters; a user property as its name with one "value" parameter), for developer tools. Costs nothing
    /// while nobody listens.
    /// </summary>
    public event Action<AnalyticsEventRecord>? OnEventSent
    {
        add
        {
            _observer ??= new EventObserver(MonoHandler, Settings);
            _observer.Sent += value;
        }

        remove
        {
            if (_observer is null)
            {
                return;
            }

            _observer.Sent -= value;
            if (!_observer.HasListeners)
            {
                _observer = null;
            }
        }
    }

    /// <summary>Number of analytics platforms.</summary>
    public int PlatformCount => analyticsPlatforms.Length;

    /// <summary>The platforms in settings order; the manager owns them.</summary>
    public IReadOnlyList<AnalyticsPlatformBase> Platforms => analyticsPlatforms;

    /// <summary>The platform's <see cref="AnalyticsPlatformBase.PlatformID"/>, or null for an index outside [0, <see cref="PlatformCount"/>).</summary>
    public string? GetPlatformID(int platformIndex) =>
        (uint)platformIndex < (uint)analyticsPlatforms.Length ? analyticsPlatforms[platformIndex].PlatformID : null;

    /// <summary>Whether the platform is ready; false for an index outside [0, <see cref="PlatformCount"/>).</summary>
    public bool GetPlatformInitializeStatus(int platformIndex) =>
        (uint)platformIndex < (uint)analyticsPlatforms.Length && analyticsPlatforms[platformIndex].IsInitialized;

    /// <summary>Records still waiting for the platform at <paramref name="platformIndex"/>; 0 once it was replayed or for an index out of range.</summary>
    public int GetPendingRecordCount(int platformIndex) =>
        (uint)platformIndex < (uint)analyticsPlatforms.Length && _analyticsCacherTable[analyticsPlatforms[platformIndex]] is { } c ? c.RecordCount : 0;

    /// <summary>Starts every platform with <paramref name="dataSharable"/>; <paramref name="firstSessionTime"/> is not used.</summary>
    public override void Initialize(bool dataSharable, bool isFirstSession, DateTime firstSessionTime)
    {
        SDKLog.Info("Initializing Analytics Manager.", "Initialize");
        if (analyticsPlatforms.Length == 0)
        {
            return;
        }

        _isFirstSession = isFirstSession;
        StartedWithDataSharable(dataSharable);
        foreach (var platform in analyticsPlatforms)
        {
            var p = platform;
            p.OnInitializeFinished += () => PlatformReady(p);
            p.Initialize(dataSharable);
        }
    }

    /// <summary>Forwards the pause state to every platform, ready or not.</summary>
    public override void ApplicationPauseChanged(bool pause)
    {
        foreach (var p in analyticsPlatforms)
        {
            p.ApplicationPauseChanged(pause);
        }
    }

    /// <summary>Sets a user property on every platform; platforms still starting get it when they become ready.</summary>
    public void SetUserProperty(string propertyName, string value)
    {
        if (SDKLog.IsEnabled(LogLevel.Info))
        {
            SDKLog.Info("Setting user property with name-value '" + propertyName + "' : '" + value + "' ", nameof(SetUserProperty));
        }

        _observer?.SetUserProperty(propertyName, value);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).SetUserProperty(propertyName, value);
        }
    }

    /// <summary>Sends an event without parameters.</summary>
    public void LogGenericEvent(string key)
    {
        if (SDKLog.IsEnabled(LogLevel.Info))
        {
            SDKLog.Info("Sending generic log event with key '" + key + "'", nameof(LogGenericEvent));
        }

        _observer?.LogGenericEvent(key);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogGenericEvent(key);
        }
    }

    /// <summary>Sends an event with its parameters in list order; the list is shared with the platforms, not copied.</summary>
    public void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters)
    {
        if (SDKLog.IsEnabled(LogLevel.Info))
        {
            SDKLog.Info("Sending generic parametered log event with key '" + key + "'", nameof(LogGenericEventWithParams));
        }

        _observer?.LogGenericEventWithParams(key, parameters);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogGenericEventWithParams(key, parameters);
        }
    }

    /// <summary>Sends an event with one parameter.</summary>
    public void LogGenericEventWithParams(string key, string parameterName, object? parameterValue) =>
        LogGenericEventWithParams(key, [new EventParameter(parameterName, parameterValue)]);

    /// <summary>Sends an event with two parameters, in argument order.</summary>
    public void LogGenericEventWithParams(string key, string parameterName_1, object? parameterValue_1, string parameterName_2, object? parameterValue_2) =>
        LogGenericEventWithParams(key, [new EventParameter(parameterName_1, parameterValue_1), new EventParameter(parameterName_2, parameterValue_2)]);

    /// <summary>Sends an event with three parameters, in argument order.</summary>
    public void LogGenericEventWithParams(string key, string parameterName_1, object? parameterValue_1, string parameterName_2, object? parameterValue_2, string parameterName_3, object? parameterValue_3) =>
        LogGenericEventWithParams(key, [new EventParameter(parameterName_1, parameterValue_1), new EventParameter(parameterName_2, parameterValue_2), new EventParameter(parameterName_3, parameterValue_3)]);

    /// <summary>Sends an event with four parameters, in argument order.</summary>
    public void LogGenericEventWithParams(string key, string parameterName_1, object? parameterValue_1, string parameterName_2, object? parameterValue_2, string parameterName_3, object? parameterValue_3, string parameterName_4, object? parameterValue_4) =>
        LogGenericEventWithParams(key, [new EventParameter(parameterName_1, parameterValue_1), new EventParameter(parameterName_2, parameterValue_2), new EventParameter(parameterName_3, parameterValue_3), new EventParameter(parameterName_4, parameterValue_4)]);

    /// <summary>
    /// Sends a level event. <paramref name="time"/> is the run's time in seconds of game time; every platform
    /// receives a present time (0 when none was given).
    /// </summary>
    public void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time = null, IReadOnlyList<EventParameter>? parameters = null)
    {
        if (SDKLog.IsEnabled(LogLevel.Info))
        {
            SDKLog.Info("Sending level event with", nameof(LogLevelEvent));
        }

        float? present = time ?? 0f;
        _observer?.LogLevelEvent(levelProgressIndex, levelID, status, present, parameters);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogLevelEvent(levelProgressIndex, levelID, status, present, parameters);
        }
    }

    /// <summary>Sends a level event with one extra parameter.</summary>
    public void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, string parameterName, object? parameterValue) =>
        LogLevelEvent(levelProgressIndex, levelID, status, time, [new EventParameter(parameterName, parameterValue)]);

    /// <summary>Sends a level event with two extra parameters, in argument order.</summary>
    public void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, string parameterName_1, object? parameterValue_1, string parameterName_2, object? parameterValue_2) =>
        LogLevelEvent(levelProgressIndex, levelID, status, time, [new EventParameter(parameterName_1, parameterValue_1), new EventParameter(parameterName_2, parameterValue_2)]);

    /// <summary>A banner load was requested.</summary>
    public void LogBannerAdLoadRequestedEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending banner ad load requested event.", nameof(LogBannerAdLoadRequestedEvent));
        _observer?.LogBannerAdLoadRequestedEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogBannerAdLoadRequestedEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>A banner loaded.</summary>
    public void LogBannerAdLoadedEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending banner ad loaded event.", nameof(LogBannerAdLoadedEvent));
        _observer?.LogBannerAdLoadedEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogBannerAdLoadedEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>A banner was shown.</summary>
    public void LogBannerAdShownEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending banner ad shown event.", nameof(LogBannerAdShownEvent));
        _observer?.LogBannerAdShownEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogBannerAdShownEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>A banner was clicked.</summary>
    public void LogBannerAdClickedEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending banner ad clicked event.", nameof(LogBannerAdClickedEvent));
        _observer?.LogBannerAdClickedEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogBannerAdClickedEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>A banner impression with its revenue data.</summary>
    public void LogBannerAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo)
    {
        ImpressionInfo("Sending banner ad impression event with unitID: {0} revenue: {1} network: {2}", adUnitID, adInfo, nameof(LogBannerAdImpressionEvent));
        _observer?.LogBannerAdImpressionEvent(adPlatformID, adUnitID, adInfo);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogBannerAdImpressionEvent(adPlatformID, adUnitID, adInfo);
        }
    }

    /// <summary>An interstitial load was requested.</summary>
    public void LogInterstitialAdLoadRequestedEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending interstitial ad load requested event.", nameof(LogInterstitialAdLoadRequestedEvent));
        _observer?.LogInterstitialAdLoadRequestedEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogInterstitialAdLoadRequestedEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>An interstitial loaded.</summary>
    public void LogInterstitialAdLoadedEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending interstitial ad loaded event.", nameof(LogInterstitialAdLoadedEvent));
        _observer?.LogInterstitialAdLoadedEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogInterstitialAdLoadedEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>An interstitial was shown.</summary>
    public void LogInterstitialAdShownEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending interstitial ad shown event.", nameof(LogInterstitialAdShownEvent));
        _observer?.LogInterstitialAdShownEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogInterstitialAdShownEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>An interstitial could not be shown.</summary>
    public void LogInterstitialAdShowFailedEvent(string adPlatformID, string adUnitID, AdFailReason adFailReason)
    {
        Info("Sending interstitial ad show failed event.", nameof(LogInterstitialAdShowFailedEvent));
        _observer?.LogInterstitialAdShowFailedEvent(adPlatformID, adUnitID, adFailReason);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogInterstitialAdShowFailedEvent(adPlatformID, adUnitID, adFailReason);
        }
    }

    /// <summary>An interstitial was clicked.</summary>
    public void LogInterstitialAdClickedEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending interstitial ad clicked event.", nameof(LogInterstitialAdClickedEvent));
        _observer?.LogInterstitialAdClickedEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogInterstitialAdClickedEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>An interstitial was wanted but none was ready.</summary>
    public void LogInterstitialMissedOpportunityEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending interstitial ad missed opportunity event.", nameof(LogInterstitialMissedOpportunityEvent));
        _observer?.LogInterstitialMissedOpportunityEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogInterstitialMissedOpportunityEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>An interstitial impression with its revenue data.</summary>
    public void LogInterstitialAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo)
    {
        ImpressionInfo("Sending interstitial ad impression event with unitID: {0} revenue: {1} network: {2}", adUnitID, adInfo, nameof(LogInterstitialAdImpressionEvent));
        _observer?.LogInterstitialAdImpressionEvent(adPlatformID, adUnitID, adInfo);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogInterstitialAdImpressionEvent(adPlatformID, adUnitID, adInfo);
        }
    }

    /// <summary>A rewarded load was requested.</summary>
    public void LogRewardedAdLoadRequestedEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending rewarded ad load requested event.", nameof(LogRewardedAdLoadRequestedEvent));
        _observer?.LogRewardedAdLoadRequestedEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogRewardedAdLoadRequestedEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>A rewarded ad loaded.</summary>
    public void LogRewardedAdLoadedEvent(string adPlatformID, string adUnitID)
    {
        Info("Sending rewarded ad loaded event.", nameof(LogRewardedAdLoadedEvent));
        _observer?.LogRewardedAdLoadedEvent(adPlatformID, adUnitID);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogRewardedAdLoadedEvent(adPlatformID, adUnitID);
        }
    }

    /// <summary>A rewarded ad was shown.</summary>
    public void LogRewardedAdShownEvent(string adPlatformID, string adUnitID, string origin)
    {
        Info("Sending rewarded ad shown event.", nameof(LogRewardedAdShownEvent));
        _observer?.LogRewardedAdShownEvent(adPlatformID, adUnitID, origin);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogRewardedAdShownEvent(adPlatformID, adUnitID, origin);
        }
    }

    /// <summary>A rewarded ad could not be shown.</summary>
    public void LogRewardedAdShowFailedEvent(string adPlatformID, string adUnitID, string origin, AdFailReason adFailReason)
    {
        Info("Sending rewarded ad show failed event.", nameof(LogRewardedAdShowFailedEvent));
        _observer?.LogRewardedAdShowFailedEvent(adPlatformID, adUnitID, origin, adFailReason);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogRewardedAdShowFailedEvent(adPlatformID, adUnitID, origin, adFailReason);
        }
    }

    /// <summary>A rewarded ad earned its reward.</summary>
    public void LogRewardedAdRewardEarnedEvent(string adPlatformID, string adUnitID, string origin)
    {
        Info("Sending rewarded ad reward earned event.", nameof(LogRewardedAdRewardEarnedEvent));
        _observer?.LogRewardedAdRewardEarnedEvent(adPlatformID, adUnitID, origin);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogRewardedAdRewardEarnedEvent(adPlatformID, adUnitID, origin);
        }
    }

    /// <summary>A rewarded ad was wanted but none was ready.</summary>
    public void LogRewardedMissedOpportunityEvent(string adPlatformID, string adUnitID, string origin)
    {
        Info("Sending rewarded ad missed opportunity event.", nameof(LogRewardedMissedOpportunityEvent));
        _observer?.LogRewardedMissedOpportunityEvent(adPlatformID, adUnitID, origin);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogRewardedMissedOpportunityEvent(adPlatformID, adUnitID, origin);
        }
    }

    /// <summary>A rewarded impression with its revenue data.</summary>
    public void LogRewardedAdImpressionEvent(string adPlatformID, string adUnitID, string origin, AdInfo adInfo)
    {
        ImpressionInfo("Sending rewarded ad impression event with unitID: {0} revenue: {1} network: {2}", adUnitID, adInfo, nameof(LogRewardedAdImpressionEvent));
        _observer?.LogRewardedAdImpressionEvent(adPlatformID, adUnitID, origin, adInfo);
        foreach (var p in analyticsPlatforms)
        {
            Target(p).LogRewardedAdImpressionEvent(adPlatformID, adUnitID, origin, adInfo);
        }
    }

    /// <summary>The first-session start-time stamp of <paramref name="utcNow"/>: two-digit year, month, day and hour ("yyMMddHH").</summary>
    public static string FirstSessionStamp(DateTime utcNow) =>
        utcNow.ToString("yyMMddHH", CultureInfo.InvariantCulture);

    /// <summary>Forwards the change to every platform, ready or not.</summary>
    protected override void OnDataSharableChanged(bool dataSharable)
    {
        foreach (var p in analyticsPlatforms)
        {
            p.DataSharableChanged(dataSharable);
        }
    }

    private static void Info(string line, string tag)
    {
        if (SDKLog.IsEnabled(LogLevel.Info))
        {
            SDKLog.Info(line, tag);
        }
    }

    private static void ImpressionInfo(string format, string adUnitID, AdInfo adInfo, string tag)
    {
        if (SDKLog.IsEnabled(LogLevel.Info))
        {
            SDKLog.Info(string.Format(CultureInfo.CurrentCulture, format, adUnitID, adInfo.Revenue, adInfo.NetworkName), tag);
        }
    }

    private AnalyticsPlatformBase Target(AnalyticsPlatformBase p) =>
        p.IsInitialized ? p : _analyticsCacherTable[p] ?? p;

    private void PlatformReady(AnalyticsPlatformBase platform)
    {
        // A data-sharing change that arrived while the platform was starting may have been ignored by it: it is told
        // before anything is replayed, so a "no" given meanwhile holds for the replay too.
        if (DataSharableDiffersFromStart)
        {
            platform.DataSharableChanged(DataSharable);
        }

        if (_analyticsCacherTable.TryGetValue(platform, out var cacher))
        {
            cacher?.ApplyCachedDataToPlatform(platform);
            _analyticsCacherTable[platform] = null;
        }

        if (_isFirstSession)
        {
            var stamp = FirstSessionStamp(MonoHandler.Scene.WallClock.GetUtcNow().UtcDateTime);
            platform.LogGenericEvent(FirstSessionEventName);
            platform.SetUserProperty(FirstSessionStartTimeUserPropertyKey, stamp);
            MarketingJournal.Add(MarketingJournal.EntryKind.Event, FirstSessionEventName, null, [new EventParameter("platform", platform.PlatformID)]);
            MarketingJournal.Add(MarketingJournal.EntryKind.UserProperty, FirstSessionStartTimeUserPropertyKey, stamp);
        }
    }

    /// <summary>Renders the manager's calls the standard way and hands them to the listeners of <see cref="OnEventSent"/>.</summary>
    private sealed class EventObserver(Component monoHandler, Settings settings) : StandardAnalyticsPlatformBase(monoHandler, settings)
    {
        public event Action<AnalyticsEventRecord>? Sent;

        public bool HasListeners => Sent is not null;

        public override void Initialize(bool dataSharable)
        {
        }

        public override void DataSharableChanged(bool dataSharable)
        {
        }

        public override void SetUserProperty(string propertyName, string value) =>
            Sent?.Invoke(new AnalyticsEventRecord(propertyName, [new EventParameter("value", value)], IsUserProperty: true));

        public override void LogGenericEvent(string key) => Sent?.Invoke(new AnalyticsEventRecord(key, [], IsUserProperty: false));

        public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters) =>
            Sent?.Invoke(new AnalyticsEventRecord(key, parameters, IsUserProperty: false));
    }
}
