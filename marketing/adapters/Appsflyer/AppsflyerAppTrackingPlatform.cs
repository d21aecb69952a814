using System.Globalization;
using System.Text;
using Tovenrik.Runtime;
using Tovenrik.Services.AppsFlyer;

namespace Tovenrik.MarketingSDK.Appsflyer;

/// <summary>
/// The attribution platform of the AppsFlyer service: starts it with the game's keys, sends the tracked ad milestones
/// under fixed event tokens and ad revenue with a normalised network name, and anonymises the user whenever data
/// sharing is not allowed. Without a developer key or app id it stays not initialised and sends nothing. The user is
/// anonymised (or not) before the service starts, on every launch, with the state the platform holds; a change that
/// comes before the start is kept for it. While sharing is off no tracked event or revenue is sent.
/// </summary>
public sealed class AppsflyerAppTrackingPlatform : AppTrackingPlatformBase
{
    /// <summary>Copies the keys from the settings' per-game record and sets the six event tokens.</summary>
    public AppsflyerAppTrackingPlatform(Component monoHandler, Settings settings, DataCollectionManager? dataCollectionManager)
        : base(monoHandler, settings, dataCollectionManager)
    {
        AppsflyerDevKey = settings.SDKConfigs?.AppsflyerDevKey;
        AppsflyerAppID = settings.SDKConfigs?.AppsflyerAndroidAppID;
        AppsflyerIsDebug = settings.LogLevel == LogLevel.Debug;
        InterstitialClickEventToken = "tv_inter_click";
        InterstitialImpressionEventToken = "tv_inter_imp";
        InterstitialMissedOpportunityEventToken = "tv_inter_miss_opp";
        RewardedImpressionEventToken = "tv_rew_imp";
        RewardedMissedOpportunityEventToken = "tv_rew_miss_opp";
        BannerImpressionEventToken = "tv_banner_imp";
    }

    private bool _dataSharable;

    /// <summary>The service's developer key (a secret: never logged).</summary>
    public string? AppsflyerDevKey { get; }

    /// <summary>The app identifier.</summary>
    public string? AppsflyerAppID { get; }

    /// <summary>True when the settings' log level is Debug.</summary>
    public bool AppsflyerIsDebug { get; }

    /// <summary>The network name lower-cased (invariant), blanks as '_', other white space removed.</summary>
    public static string GetNetworkName(string? networkName)
    {
        var lower = (networkName ?? string.Empty).ToLowerInvariant().Replace(' ', '_');
        var text = new StringBuilder(lower.Length);
        foreach (var c in lower)
        {
            if (!char.IsWhiteSpace(c))
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable)
    {
        _dataSharable = dataSharable;
        if (string.IsNullOrEmpty(AppsflyerDevKey))
        {
            SDKLog.Warning("Appsflyer, Appsflyer Dev Key not set canceling initialization.", nameof(Initialize));
            return;
        }

        if (string.IsNullOrEmpty(AppsflyerAppID))
        {
            SDKLog.Warning("Appsflyer, Appsflyer App Id not set canceling initialization.", nameof(Initialize));
            return;
        }

        AppsFlyerService.InitSDK(AppsflyerDevKey, AppsflyerAppID);
        AppsFlyerService.SetIsDebug(AppsflyerIsDebug);
        // Before the start, so no launch is ever reported with the player's identity while sharing is off.
        AppsFlyerService.AnonymizeUser(!_dataSharable);
        AppsFlyerService.StartSDK();
        SDKLog.Info("Appsflyer, app tracking initialized.", nameof(Initialize));
        InitializeFinished();
    }

    /// <summary>Anonymises the user exactly when sharing is not allowed, also before the start (the state is kept for it).</summary>
    public override void DataSharableChanged(bool dataSharable)
    {
        _dataSharable = dataSharable;
        AppsFlyerService.AnonymizeUser(!dataSharable);
    }

    /// <inheritdoc/>
    public override void TrackInterstitialClickEvent()
    {
        SDKLog.Info("Appsflyer, Tracking interstitial click event.", nameof(TrackInterstitialClickEvent));
        TrackEvent(InterstitialClickEventToken);
    }

    /// <inheritdoc/>
    public override void TrackInterstitialImpressionEvent()
    {
        SDKLog.Info("Appsflyer, Tracking interstitial impression event.", nameof(TrackInterstitialImpressionEvent));
        TrackEvent(InterstitialImpressionEventToken);
    }

    /// <inheritdoc/>
    public override void TrackInterstitialMissedOpportunityEvent()
    {
        SDKLog.Info("Appsflyer, Tracking interstitial missed opportunity event.", nameof(TrackInterstitialMissedOpportunityEvent));
        TrackEvent(InterstitialMissedOpportunityEventToken);
    }

    /// <inheritdoc/>
    public override void TrackRewardedImpressionEvent()
    {
        SDKLog.Info("Appsflyer, Tracking rewarded impression event.", nameof(TrackRewardedImpressionEvent));
        TrackEvent(RewardedImpressionEventToken);
    }

    /// <inheritdoc/>
    public override void TrackRewardedMissedOpportunityEvent()
    {
        SDKLog.Info("Appsflyer, Tracking rewarded missed opportunity event.", nameof(TrackRewardedMissedOpportunityEvent));
        TrackEvent(RewardedMissedOpportunityEventToken);
    }

    /// <summary>Banner impressions are not sent; only a line is logged.</summary>
    public override void TrackBannerImpressionEvent() => SDKLog.Info("Appsflyer, not track banner impression event.", nameof(TrackBannerImpressionEvent));

    /// <inheritdoc/>
    public override void TrackEvent(string eventKey)
    {
        if (!IsInitialized || !Shares("event " + eventKey))
        {
            return;
        }

        AppsFlyerService.SendEvent(eventKey, new Dictionary<string, string> { ["af_quantity"] = "1" });
        SDKLog.Info("Appsflyer, track event with token '" + eventKey + "' sent.", nameof(TrackEvent));
    }

    /// <summary>
    /// Sends "ad_revenue_{network}_{short ad type}" with the revenue in USD (five decimals). Throws
    /// <see cref="ArgumentException"/> "Undefined Ad Platform ID." for an ad platform other than "Applovin MAX" and "IronSource".
    /// </summary>
    public override void TrackRevenueEvent(string platformID, double revenue, string networkName, string adUnitId, string placement, string adType)
    {
        if (!IsInitialized || !Shares("revenue event"))
        {
            return;
        }

        var mediated = platformID switch
        {
            "Applovin MAX" => "applovin_max_sdk",
            "IronSource" => "ironsource_sdk",
            _ => throw new ArgumentException("Undefined Ad Platform ID."),
        };
        var shortType = adType switch
        {
            "Banner" => "banner",
            "Interstitial" => "inter",
            "Rewarded" => "rew",
            _ => string.Empty,
        };
        var network = GetNetworkName(networkName);
        var revenueText = revenue.ToString("F5", CultureInfo.InvariantCulture);
        var values = new Dictionary<string, string>
        {
            ["af_currency"] = "USD",
            ["af_revenue"] = revenueText,
            ["af_adrev_placement_id"] = placement,
            ["ad_unit_id"] = adUnitId,
            ["af_adrev_network_name"] = network,
            ["af_adrev_mediated_network_name"] = mediated,
            ["af_adrev_ad_type"] = adType.ToLowerInvariant(),
        };
        var token = "ad_revenue_" + network + "_" + shortType;
        AppsFlyerService.SendEvent(token, values);
        SDKLog.Info(
            "Appsflyer, track revenue event with 'token : " + token + " - platform: " + mediated + ", revenue: " + revenueText + ", network: " + network
            + ", adUnit: " + adUnitId + ", placement: " + placement + ", adType: " + adType + "' sent.",
            nameof(TrackRevenueEvent));
    }

    /// <summary>The service updates the conversion value by itself; only a line is logged.</summary>
    public override void UpdateConversionValue(int conversionValue) => SDKLog.Info("Appsflyer, Appsflyer updates Conversion Value by itself", nameof(UpdateConversionValue));

    private bool Shares(string what)
    {
        if (_dataSharable)
        {
            return true;
        }

        SDKLog.Debug("Appsflyer, data sharing is off; " + what + " not sent.", "DataSharable");
        return false;
    }
}
