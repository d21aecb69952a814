using System.Collections;
using System.Globalization;
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The marketing library's bootstrap and switchboard. On creation it loads the settings asset "MarketingSettings",
/// becomes the single instance and creates the managers; on its first frame it starts each manager at the moment and
/// after the delay the manager asks for. Afterwards it turns ad events into analytics and attribution calls, the end
/// of the consent check into the data-sharing state every manager receives, conversion values and remote experiments
/// into analytics user properties, and forwards app pause and interface passes to the managers.
/// </summary>
/// <remarks>
/// Without a readable settings asset, or when creating a manager fails, the component stays inert: no manager exists,
/// <see cref="Instance"/> is null and <see cref="IsActive"/> is false, so callers can skip their calls.
/// </remarks>
public sealed partial class MarketingSDK : Component
{
    /// <summary>The library's version.</summary>
    public const string Version = "3.3.3";

    /// <summary>Name of the settings asset the bootstrap loads.</summary>
    public const string SettingsFileName = "MarketingSettings";

    /// <summary>Settings-store key (integer): 1 once the first session began.</summary>
    public const string FirstSessionFlagDataKey = "MarketingSDK_AnalyticsFirstSessionFlag";

    /// <summary>Settings-store key (text): the first-session stamp of <see cref="GetUtcNowAsLong"/>.</summary>
    public const string FirstSessionTimeDataKey = "MarketingSDK_FirstSessionTime";

    /// <summary>Settings-store key (text): the first session's UTC date-time as a tick count.</summary>
    public const string FirstSessionDateTimeDataKey = "MarketingSDK_FirstSessionDateTime";

    /// <summary>Settings-store key (text): the last remote experiment reported to analytics.</summary>
    public const string LastExperimentIDDataKey = "MarketingSDK_LastExperimentID";

    /// <summary>
    /// Longest remote experiment id reported and stored: the longest text value the analytics services keep (100
    /// characters). A longer one is not reported and never copied into the settings store.
    /// </summary>
    public const int MaxExperimentIdLength = 100;

    /// <summary>Game time (seconds) that must pass between two reported missed rewarded opportunities.</summary>
    public const float RewardedMissedOpportunityInterval = 5.0f;

    private readonly List<ManagerBase> _allManagers = new();
    private AdManager? _adManager;
    private AppTrackingManager? _appTrackingManager;
    private AnalyticsManager? _analyticsManager;
    private RemoteConfigManager? _remoteConfigManager;
    private NativeController? _nativeController;
    private DataCollectionManager? _dataCollectionManager;
    private ABTestController? _abTestController;
    private AppGroupManager? _appGroupManager;
    private InfoDialogPanel? _infoDialogPanel;
    private float _lastRewardedMissedOpportunityTime = -999f;
    private bool _initialConsentCheckDone;
    private Settings? settings;

    /// <summary>The current scene's single active instance, or null while none was created, the bootstrap is inert, or no scene is current.</summary>
    public static MarketingSDK? Instance => MarketingState.Current?.Instance;

    /// <summary>True when the current scene's instance exists and its managers were created; the static manager accessors need it.</summary>
    public static bool IsActive => Instance is { } i && i._adManager is not null;

    /// <summary>
    /// The settings asset: loaded from "MarketingSettings" on first use and cached for the current scene; a failed load
    /// yields null and is tried again on the next use. Outside any scene it is loaded afresh on every use.
    /// </summary>
    public static Settings? Settings
    {
        get
        {
            var state = MarketingState.Current;
            if (state is null)
            {
                return SettingsAssets.Load<Settings>(SettingsFileName, SettingsAssetContracts.Ready).Value;
            }

            return SettingsOf(state);
        }
    }

    /// <summary>
    /// Reads the library's two settings assets once on the thread pool and throws the results away, so that the
    /// serializer is ready when the bootstrap loads them: a program calls it first thing, before its other start-up
    /// work. It changes nothing the bootstrap sees.
    /// </summary>
    public static Task PrepareSettingsAssets() => Task.Run(static () =>
    {
        SettingsAssets.Prepare<Settings>(SettingsFileName, SettingsAssetContracts.Ready);
        SettingsAssets.Prepare<ABTestSettings>(ABTestController.SettingsFileName, SettingsAssetContracts.Ready);
    });

    /// <summary>Why the current scene's last load of the settings asset failed, or null.</summary>
    public static string? LastSettingsError => MarketingState.Current?.LastSettingsError;

    public static AdManager Ads => Require()._adManager!;

    public static AppTrackingManager AppTracking => Require()._appTrackingManager!;

    public static AnalyticsManager Analytics => Require()._analyticsManager!;

    public static RemoteConfigManager RemoteConfig => Require()._remoteConfigManager!;

    public static NativeController Native => Require()._nativeController!;

    public static DataCollectionManager DataCollectionManager => Require()._dataCollectionManager!;

    public static ABTestController AbTestController => Require()._abTestController!;

    /// <summary>The app-group manager of the single instance.</summary>
    public static AppGroupManager AppGroup => Require()._appGroupManager!;

    /// <summary>True only in the run that first set the first-session flag.</summary>
    public bool IsFirstSession { get; private set; }

    /// <summary>Raised after a manager was started, with the data-sharing state it was started with.</summary>
    public event Action<ManagerBase, bool>? OnManagerInitialized;

    /// <summary>Raised when a consent check finished, with the consent status and the data-sharing state every manager received.</summary>
    public event Action<ConsentStatus, bool>? OnConsentResult;

    /// <summary>The six managers in their fixed order (app group, ads, analytics, remote configuration, data collection, app tracking).</summary>
    public IReadOnlyList<ManagerBase> AllManagers => _allManagers;

    /// <summary>Whether the first consent check has finished in this run.</summary>
    public bool InitialConsentCheckDone => _initialConsentCheckDone;

    /// <summary>The info dialog that shows the managers' user messages, once the first frame made it.</summary>
    public InfoDialogPanel? InfoDialog => _infoDialogPanel;

    /// <summary>
    /// The first session's UTC date-time, stored as a tick count; the current UTC time while nothing readable is stored.
    /// </summary>
    public DateTime FirstSessionDateTime
    {
        get
        {
            var text = Scene.Settings.GetString(FirstSessionDateTimeDataKey, string.Empty);
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
                ? new DateTime(ticks, DateTimeKind.Utc)
                : UtcNow();
        }

        set => Scene.Settings.SetString(FirstSessionDateTimeDataKey, value.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The first-session stamp (see <see cref="GetUtcNowAsLong"/>); 0 while nothing readable is stored.</summary>
    public long FirstSessionTime
    {
        get => long.TryParse(Scene.Settings.GetString(FirstSessionTimeDataKey, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0L;
        set => Scene.Settings.SetString(FirstSessionTimeDataKey, value.ToString(CultureInfo.InvariantCulture));
    }

    private bool FirstSessionFlagData
    {
        get => Scene.Settings.GetInt(FirstSessionFlagDataKey, 0) > 0;
        set => Scene.Settings.SetInt(FirstSessionFlagDataKey, value ? 1 : 0);
    }

    private string LastExperimentID
    {
        get => Scene.Settings.GetString(LastExperimentIDDataKey, string.Empty);
        set => Scene.Settings.SetString(LastExperimentIDDataKey, value);
    }

    private bool IsConnectedToInternet => Scene.Device.IsNetworkReachable;

    private bool CanTrackRewardedMissedOpportunity => Scene.Time.TotalTime - _lastRewardedMissedOpportunityTime >= RewardedMissedOpportunityInterval;

    /// <summary>
    /// The first-session stamp: the year's last two digits, then month, day, hour and minute as two digits each,
    /// read as one integer (07:41 UTC on 5 March 2024 is 2403050741).
    /// </summary>
    public long GetUtcNowAsLong() => StampOf(UtcNow());

    /// <summary>The first-session stamp of <paramref name="utc"/> (see <see cref="GetUtcNowAsLong"/>).</summary>
    public static long StampOf(DateTime utc)
    {
        var year = utc.Year.ToString("0000", CultureInfo.InvariantCulture);
        var text = string.Concat(
            year.Substring(2, 2),
            utc.Month.ToString("00", CultureInfo.InvariantCulture),
            utc.Day.ToString("00", CultureInfo.InvariantCulture),
            utc.Hour.ToString("00", CultureInfo.InvariantCulture),
            utc.Minute.ToString("00", CultureInfo.InvariantCulture));
        return long.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Forgets the current scene's single instance, cached settings asset, end of loading and journal (tests, or a
    /// program that builds a new game in the same scene). A new scene starts with none of them anyway; outside any
    /// scene there is nothing to forget.
    /// </summary>
    public static void ResetStatics()
    {
        if (MarketingState.Current is { } state)
        {
            state.Instance = null;
            state.CachedSettings = null;
            state.LastSettingsError = null;
            state.IsLoadingCompleted = false;
            state.Journal.Clear();
        }
    }

    /// <summary>Uses <paramref name="asset"/> as the current scene's settings asset instead of loading it (tests and tools); needs a scene.</summary>
    public static void UseSettings(Settings? asset)
    {
        var state = MarketingState.Writable(nameof(UseSettings));
        state.CachedSettings = asset;
        state.LastSettingsError = null;
    }

    private static Settings? SettingsOf(MarketingState state)
    {
        if (state.CachedSettings is null)
        {
            var loaded = SettingsAssets.Load<Settings>(SettingsFileName, SettingsAssetContracts.Ready);
            state.CachedSettings = loaded.Value;
            state.LastSettingsError = loaded.Error;
        }

        return state.CachedSettings;
    }

    protected override void OnCreate()
    {
        var state = MarketingState.Of(Scene);
        settings = SettingsOf(state);
        if (settings is null)
        {
            if (state.LastSettingsError is { } why && !why.EndsWith("file not found", StringComparison.Ordinal))
            {
                // The asset is there but does not read: its positioned fault is the one line to show, not "could not find".
                Log.Error(why + "; Aborting Marketing SDK initialization!");
                return;
            }

            Log.Error("Could not find Marketing Settings file in Resources folder. You can use top bar menu to create one. Aborting Marketing SDK initialization!");
            if (state.LastSettingsError is { } missing)
            {
                Log.Error(missing);
            }

            return;
        }

        SDKLog.SetLogLevel(settings.LogLevel, false);
        if (state.Instance is { IsDestroyed: true })
        {
            state.Instance = null;
        }

        if (state.Instance is not null)
        {
            SDKLog.Error("Can only have one Marketing SDK component at a time! Destroying second instance!", "Awake");
            settings = null;
            Scene.Destroy(this, immediate: true);
            return;
        }

        state.Instance = this;
        try
        {
            CreateManagers(settings);
        }
        catch (Exception e)
        {
            // A manager that cannot be made leaves the whole library inert: the game plays on without it.
            Log.Error($"Marketing SDK initialization failed: {e.GetType().Name}: {e.Message}");
            SDKLog.Exception(e, "Awake");
            _allManagers.Clear();
            _adManager = null;
            settings = null;
            state.Instance = null;
            return;
        }

        SDKLog.Info("Marketing SDK created with Version " + Version + ".", "Awake");
    }

    protected override void OnStart()
    {
        if (settings is null || MarketingState.Of(Scene).Instance != this)
        {
            return;
        }

        if (settings.InfoDialogPanelTemplate is { } template)
        {
            var dialog = Scene.Instantiate(template);
            _infoDialogPanel = dialog.GetComponentInChildren<InfoDialogPanel>(includeInactive: true);
            _infoDialogPanel?.Initialize(settings);
        }

        SDKInitialize();
        StartRoutine(CheckInternetAndStartSDK());
    }

    protected override void OnAppPause(bool paused)
    {
        foreach (var m in _allManagers)
        {
            m.ApplicationPauseChanged(paused);
        }
    }

    protected override void OnImmediateGui()
    {
        foreach (var m in _allManagers)
        {
            m.ImmediateGuiPass();
        }
    }

    protected override void OnDestroyed()
    {
        if (Object?.Scene is { } scene && MarketingState.Of(scene) is { } state && state.Instance == this)
        {
            state.Instance = null;
        }
    }

    private static MarketingSDK Require() =>
        Instance is { } i && i._adManager is not null
            ? i
            : throw new InvalidOperationException(Tovenrik.Runtime.Scene.Current is null
                ? "The Marketing SDK's accessors read the current scene's instance, and no scene is current: use them from the scene's code (a component's call, a frame) or with the scene current."
                : "The Marketing SDK is not running (no MarketingSDK component was created, or its settings could not be read).");

    private DateTime UtcNow() => Scene.WallClock.GetUtcNow().UtcDateTime;

    private void CreateManagers(Settings asset)
    {
        _appGroupManager = new AppGroupManager(this, asset);
        _allManagers.Add(_appGroupManager);
        _dataCollectionManager = new DataCollectionManager(this, asset, _appGroupManager);
        _adManager = new AdManager(this, asset);
        _allManagers.Add(_adManager);
        _appTrackingManager = new AppTrackingManager(this, asset, _dataCollectionManager);
        _analyticsManager = new AnalyticsManager(this, asset);
        _allManagers.Add(_analyticsManager);
        _remoteConfigManager = new RemoteConfigManager(this, asset);
        _allManagers.Add(_remoteConfigManager);

        _abTestController = new ABTestController(this);
        _abTestController.Initialize();
        asset.SDKConfigs ??= new SDKConfigs();
        asset.SDKConfigs.ABTestCohort = _abTestController.CurrentCohort ?? string.Empty;

        _nativeController = new NativeController(this);
        _allManagers.Add(_dataCollectionManager);
        _allManagers.Add(_appTrackingManager);

        _dataCollectionManager.OnGDPRConsentPanelShown += GDPRController_OnGDPRConsentPanelShown;
        _dataCollectionManager.OnGDPRConsentPanelClosed += GDPRController_OnGDPRConsentPanelClosed;
        _dataCollectionManager.OnConsentCheckFinished += GDPRController_OnConsentCheckFinished;
        _dataCollectionManager.OnATTDialogResult += GDPRController_OnATTDialogResult;
        _appTrackingManager.OnConversionValueUpdated += AppTrackingManager_OnConversionValueUpdated;
        SubscribeAdEvents(_adManager);
        _remoteConfigManager.OnLoadingCompleted += RemoteConfigManager_OnLoadingCompleted;

        if (!FirstSessionFlagData)
        {
            using var batch = Scene.Settings.BatchWrites();
            FirstSessionFlagData = true;
            IsFirstSession = true;
            FirstSessionTime = GetUtcNowAsLong();
            FirstSessionDateTime = UtcNow();
        }
    }

    private void SDKInitialize()
    {
        _remoteConfigManager!.SetUserProperties(IsFirstSession, FirstSessionTime, LastExperimentID);
        SDKLog.Info("Started Marketing SDK initialization.", "SDKInitialize");
        foreach (var m in _allManagers)
        {
            if (m.InitializeTime == ManagerInitializeTime.SDKInitialize)
            {
                StartRoutine(DelayedManagerInitialize(m));
            }
        }
    }

    /// <summary>
    /// The data-sharing state handed to a manager that starts now. Until the first consent check has finished, sharing
    /// stays off unless a stored answer allows it: a player who was never asked has not agreed yet.
    /// </summary>
    private bool DataSharableForStart()
    {
        var dcm = _dataCollectionManager!;
        if (!_initialConsentCheckDone && dcm.GDPRConsentStatus == ConsentStatus.None)
        {
            return false;
        }

        return dcm.IsDataSharable;
    }

    private IEnumerator DelayedManagerInitialize(ManagerBase manager)
    {
        var state = DataSharableForStart();
        if (ManagerBase.DelayInstruction(manager.InitializeDelay) is { } wait)
        {
            yield return wait;
        }

        if (manager.WaitsForConsentAnswer)
        {
            // Held while the player is still being asked; it starts with the state the answer gave (or the stored one).
            while (!_initialConsentCheckDone)
            {
                yield return null;
            }

            state = _dataCollectionManager!.IsDataSharable;
        }

        manager.Initialize(state, IsFirstSession, FirstSessionDateTime);
        manager.OnShowUserMessage += Manager_OnShowUserMessage;
        OnManagerInitialized?.Invoke(manager, state);
    }

    private void Manager_OnShowUserMessage(string message)
    {
        if (_infoDialogPanel is { } dialog)
        {
            dialog.ShowInfoMessage(message);
        }
        else
        {
            Log.Error("Info Dialog Panel not initialized. Canceling show info message request.");
        }
    }

    private IEnumerator CheckInternetAndStartSDK()
    {
        const string tag = "CheckInternetAndStartSDK";
        SDKLog.Info("Started checking internet connection.", tag);
        while (!IsConnectedToInternet)
        {
            SDKLog.Info("No internet connection found rechecking in 1 sec.", tag);
            yield return new WaitSeconds(1f);
        }

        SDKLog.Info("Internet connection exists.", tag);
        foreach (var m in _allManagers)
        {
            if (m.InitializeTime == ManagerInitializeTime.InternetConnected)
            {
                StartRoutine(DelayedManagerInitialize(m));
            }
        }
    }

    private void GDPRController_OnConsentCheckFinished()
    {
        const string tag = "GDPRController_OnConsentCheckFinished";
        var dcm = _dataCollectionManager!;
        SDKLog.Info(string.Format(CultureInfo.InvariantCulture, "GDPR consent check procedure completed with result {0}.", dcm.GDPRConsentStatus), tag);
        var state = dcm.IsDataSharable;
        SDKLog.Info(string.Format(CultureInfo.InvariantCulture, "After GDPR, data sharing status : {0}.", state ? "True" : "False"), tag);
        // The check counts as done before the waiting managers start, so they take the state it produced.
        var first = !_initialConsentCheckDone;
        _initialConsentCheckDone = true;
        foreach (var m in _allManagers)
        {
            m.DataSharableChanged(state);
            if (first && m.InitializeTime == ManagerInitializeTime.ConsentResult)
            {
                StartRoutine(DelayedManagerInitialize(m));
            }
        }

        OnConsentResult?.Invoke(dcm.GDPRConsentStatus, state);
    }

    private void GDPRController_OnGDPRConsentPanelShown(GDPRConsentRequirmentReason reason) =>
        _analyticsManager!.LogGenericEventWithParams("ConsentPanelShown", "ConsentRequirmentReason", reason.ToString());

    private void GDPRController_OnGDPRConsentPanelClosed(bool accepted)
    {
        if (accepted)
        {
            _analyticsManager!.LogGenericEvent("UserAcceptedConsent");
        }
    }

    private void GDPRController_OnATTDialogResult(ATTStatus status) =>
        _analyticsManager!.LogGenericEventWithParams("ATTDialogResult", "Status", status.ToString());

    private void RemoteConfigManager_OnLoadingCompleted()
    {
        _adManager!.SetInterstitialCooldown(MarketingSDKRemoteConfigs.InterstitialCooldown);
        var experiment = MarketingSDKRemoteConfigs.ExperimentID ?? string.Empty;
        if (experiment.Length > MaxExperimentIdLength)
        {
            SDKLog.Warning(
                string.Create(CultureInfo.InvariantCulture, $"Remote experiment id of {experiment.Length:N0} characters, over {MaxExperimentIdLength}, is not reported or stored: '{GenericUtilities.Excerpt(experiment)}'."),
                "RemoteConfigManager_OnLoadingCompleted");
            return;
        }

        if (!string.Equals(LastExperimentID, experiment, StringComparison.Ordinal) || IsFirstSession)
        {
            _analyticsManager!.LogGenericEvent("Experiment_" + experiment);
            _analyticsManager.SetUserProperty("ExperimentID", experiment);
            LastExperimentID = experiment;
        }
    }

    private void AppTrackingManager_OnConversionValueUpdated()
    {
        var tracking = _appTrackingManager!;
        SDKLog.Info(string.Format(CultureInfo.InvariantCulture, "Sending conversion value params as user property to analytics with the value : {0}", tracking.ConversionValueInt), "AppTrackingManager_OnConversionValueUpdated");
        var analytics = _analyticsManager!;
        analytics.SetUserProperty("ConversionValue", tracking.ConversionValueInt.ToString(CultureInfo.InvariantCulture));
        analytics.SetUserProperty("ConversionBannerCount", tracking.ShownBannerCount.ToString(CultureInfo.InvariantCulture));
        analytics.SetUserProperty("ConversionInterstitialCount", tracking.ShownInterstitialCount.ToString(CultureInfo.InvariantCulture));
        analytics.SetUserProperty("ConversionRewardedCount", tracking.ShownRewardedCount.ToString(CultureInfo.InvariantCulture));
    }
}
