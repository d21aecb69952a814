using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The attribution manager: reports ad milestones and revenue to the attribution platform and, on iOS during the
/// first 24 hours after the first session, keeps the conversion value (0 to 63) from the remote weight tables.
/// Elsewhere (Android, and the desktop, which takes the Android branch) nothing is counted. Main thread only.
/// </summary>
public sealed class AppTrackingManager : ManagerBase
{
    /// <summary>Full type name of the placeholder platform, the fallback for a name that resolves to nothing.</summary>
    public const string DummyPlatformTypeName = "Tovenrik.MarketingSDK.Dummy.AppTracking.DummyAppTrackingPlatform";

    /// <summary>Settings-store key (float) of the accumulated, unrounded conversion value.</summary>
    public const string ConversionValueDataKey = "MarketingSDK_ConversionValue";

    /// <summary>Settings-store key (integer) of the counted banner impressions.</summary>
    public const string ShownBannerCountDataKey = "MarketingSDK_ShownBannerCount";

    /// <summary>Settings-store key (integer) of the counted interstitial impressions.</summary>
    public const string ShownInterstitialCountDataKey = "MarketingSDK_ShownInterstitialCount";

    /// <summary>Settings-store key (integer) of the counted rewarded impressions.</summary>
    public const string ShownRewardedCountDataKey = "MarketingSDK_ShownRewardedCount";

    /// <summary>Highest integer conversion value.</summary>
    public const int MaxConversionValue = 63;

    private readonly AppTrackingPlatformBase? appTrackingPlatform;
    private bool _isFirstSession;
    private DateTime _firstSessionTime;

    /// <summary>Creates the platform named by <see cref="Settings.AppTrackingPlatformTypeName"/>.</summary>
    public AppTrackingManager(Component monoHandler, Settings settings, DataCollectionManager? dataCollectionManager)
        : base(monoHandler, settings)
    {
        InitializeTime = ManagerInitializeTime.SDKInitialize;
        InitializeDelay = -3;
        DataCollectionManager = dataCollectionManager;
        appTrackingPlatform = GenericUtilities.CreateInstanceFromTypeName<AppTrackingPlatformBase>(
            settings.AppTrackingPlatformTypeName, DummyPlatformTypeName, [monoHandler, settings, dataCollectionManager]);
        SDKLog.Info("App Tracking Manager created.", "AppTrackingManager");
    }

    /// <summary>Raised when the conversion value changed, before the platform receives the new integer.</summary>
    public event Action? OnConversionValueUpdated;

    /// <summary>Attribution starts only once the player has answered where consent applies.</summary>
    public override bool WaitsForConsentAnswer => true;

    /// <summary>The consent manager given on construction.</summary>
    public DataCollectionManager? DataCollectionManager { get; }

    /// <summary>The platform, or null when neither its type nor the placeholder could be created.</summary>
    public AppTrackingPlatformBase? Platform => appTrackingPlatform;

    /// <summary>The accumulated, unrounded conversion value in the settings store.</summary>
    public float ConversionValue
    {
        get => Store.GetFloat(ConversionValueDataKey, 0f);
        set => Store.SetFloat(ConversionValueDataKey, value);
    }

    /// <summary><see cref="ConversionValue"/> rounded to the nearest integer (halves to even), at most 63.</summary>
    public int ConversionValueInt => Math.Min((int)MathF.Round(ConversionValue, MidpointRounding.ToEven), MaxConversionValue);

    /// <summary>Banner impressions counted for the conversion value.</summary>
    public int ShownBannerCount
    {
        get => Store.GetInt(ShownBannerCountDataKey, 0);
        set => Store.SetInt(ShownBannerCountDataKey, value);
    }

    /// <summary>Interstitial impressions counted for the conversion value.</summary>
    public int ShownInterstitialCount
    {
        get => Store.GetInt(ShownInterstitialCountDataKey, 0);
        set => Store.SetInt(ShownInterstitialCountDataKey, value);
    }

    /// <summary>Rewarded impressions counted for the conversion value.</summary>
    public int ShownRewardedCount
    {
        get => Store.GetInt(ShownRewardedCountDataKey, 0);
        set => Store.SetInt(ShownRewardedCountDataKey, value);
    }

    private SettingsStore Store => MonoHandler.Scene.Settings;

    /// <summary>Less than a whole day (24 hours, wall clock UTC) has passed since the first session.</summary>
    private bool IsConversionValueUpdatable => (int)(MonoHandler.Scene.WallClock.GetUtcNow().UtcDateTime - _firstSessionTime).TotalDays == 0;

    /// <summary>
    /// Starts the platform. <paramref name="firstSessionTime"/> is the first session's UTC date-time; in a first
    /// session the platform is told the conversion value 0 on every operating system.
    /// </summary>
    public override void Initialize(bool dataSharable, bool isFirstSession, DateTime firstSessionTime)
    {
        _isFirstSession = isFirstSession;
        _firstSessionTime = firstSessionTime;
        StartedWithDataSharable(dataSharable);
        SDKLog.Info("Initializing App Tracking Manager.", "Initialize");
        appTrackingPlatform?.Initialize(dataSharable);
        if (_isFirstSession)
        {
            appTrackingPlatform?.UpdateConversionValue(0);
        }
    }

    /// <summary>A banner was shown: counted on iOS during the first day, then forwarded.</summary>
    public void TrackBannerImpressionEvent()
    {
        CountImpression(ShownBannerCountDataKey, MarketingSDKRemoteConfigs.BannerConversionValueFactors);
        SDKLog.Info("Tracking banner impression event.", nameof(TrackBannerImpressionEvent));
        appTrackingPlatform?.TrackBannerImpressionEvent();
    }

    /// <summary>An interstitial was shown: counted on iOS during the first day, then forwarded.</summary>
    public void TrackInterstitialImpressionEvent()
    {
        CountImpression(ShownInterstitialCountDataKey, MarketingSDKRemoteConfigs.InterstitialConversionValueFactors);
        SDKLog.Info("Tracking interstitial impression event.", nameof(TrackInterstitialImpressionEvent));
        appTrackingPlatform?.TrackInterstitialImpressionEvent();
    }

    /// <summary>A rewarded ad was shown: counted on iOS during the first day, then forwarded.</summary>
    public void TrackRewardedImpressionEvent()
    {
        CountImpression(ShownRewardedCountDataKey, MarketingSDKRemoteConfigs.RewardedConversionValueFactors);
        SDKLog.Info("Tracking rewarded impression event.", nameof(TrackRewardedImpressionEvent));
        appTrackingPlatform?.TrackRewardedImpressionEvent();
    }

    /// <summary>An interstitial was clicked.</summary>
    public void TrackInterstitialClickEvent()
    {
        SDKLog.Info("Tracking interstitial click event.", nameof(TrackInterstitialClickEvent));
        appTrackingPlatform?.TrackInterstitialClickEvent();
    }

    /// <summary>An interstitial was wanted but none was ready.</summary>
    public void TrackInterstitialMissedOpportunityEvent()
    {
        SDKLog.Info("Tracking interstitial missed opportunity event.", nameof(TrackInterstitialMissedOpportunityEvent));
        appTrackingPlatform?.TrackInterstitialMissedOpportunityEvent();
    }

    /// <summary>A rewarded ad was wanted but none was ready.</summary>
    public void TrackRewardedMissedOpportunityEvent()
    {
        SDKLog.Info("Tracking rewarded missed opportunity event.", nameof(TrackRewardedMissedOpportunityEvent));
        appTrackingPlatform?.TrackRewardedMissedOpportunityEvent();
    }

    /// <summary>Reports an impression's revenue with its network, unit, placement and ad type name.</summary>
    public void TrackRevenueEvent(string platformID, double revenue, string networkName, string adUnitId, string placement, string adType)
    {
        SDKLog.Info("Tracking revenue event.", nameof(TrackRevenueEvent));
        appTrackingPlatform?.TrackRevenueEvent(platformID, revenue, networkName, adUnitId, placement, adType);
    }

    /// <summary>
    /// Forwards every change to the platform, ready or not: a platform that is still starting keeps the state and applies
    /// it before it sends anything (a change dropped here would leave a "no" unapplied).
    /// </summary>
    protected override void OnDataSharableChanged(bool dataSharable) => appTrackingPlatform?.DataSharableChanged(dataSharable);

    private void CountImpression(string counterKey, float[] factors)
    {
        if (!IsConversionValueUpdatable || !DevicePlatform.IsIOS)
        {
            return;
        }

        Store.SetInt(counterKey, Store.GetInt(counterKey, 0) + 1);
        UpdateConversionValueForImpression(Store.GetInt(counterKey, 0), factors);
    }

    private void UpdateConversionValueForImpression(int count, float[] factors)
    {
        if (!IsConversionValueUpdatable || !DevicePlatform.IsIOS)
        {
            return;
        }

        if (factors is null || factors.Length == 0)
        {
            SDKLog.Warning("Conversion value table is empty; the impression adds nothing.", nameof(UpdateConversionValueForImpression));
            return;
        }

        var i = Math.Min(count, factors.Length) - 1;
        ConversionValue += factors[Math.Max(i, 0)];
        OnConversionValueUpdated?.Invoke();
        SDKLog.Info("Updating conversion value.", nameof(UpdateConversionValueForImpression));
        appTrackingPlatform?.UpdateConversionValue(ConversionValueInt);
    }
}
