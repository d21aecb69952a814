using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The marketing library's settings asset, read from the settings asset "MarketingSettings". Template fields hold the
/// name of a template registered in <see cref="MarketingTemplates"/>.
/// </summary>
public sealed class Settings : IAfterLoad
{
    /// <summary>Name of the settings asset the bootstrap loads.</summary>
    public const string AssetName = "MarketingSettings";

    public AndroidKeystoreConfig? AndroidKeystoreConfig;

    public SDKConfigs? SDKConfigs;

    [TypeSelector(typeof(object))]
    public List<string>? AnalyticsPlatformTypeName;

    [TypeSelector(typeof(AdPlatformBase))]
    public string? AdPlatformTypeName;

    [TypeSelector(typeof(object))]
    public string? AppTrackingPlatformTypeName;

    [TypeSelector(typeof(object))]
    public string? RemoteConfigPlatformTypeName;

    [TypeSelector(typeof(GDPRPlatformBase))]
    public string? GDPRPlatformTypeName;

    [TypeSelector(typeof(ATTPlatformBase))]
    public string? ATTPlatformTypeName;

    [TypeSelector(typeof(AppGroupPlatformBase))]
    public string? AppGroupPlatformTypeName;

    [TypeSelector(typeof(ISDKPlatformSetBase))]
    public string? SDKPlatformSetTypeName;

    [SettingsValueReader(typeof(TemplateNameConverter))]
    public Template? PrivacyPolicyPanelTemplate;

    [SettingsValueReader(typeof(TemplateNameConverter))]
    public Template? InfoDialogPanelTemplate;

    [SettingsValueReader(typeof(TemplateNameConverter))]
    public Template? DummyBannerAdTemplate;

    [SettingsValueReader(typeof(TemplateNameConverter))]
    public Template? DummyInterstitialAdTemplate;

    [SettingsValueReader(typeof(TemplateNameConverter))]
    public Template? DummyRewardedAdTemplate;

    public LogLevel LogLevel = LogLevel.Error;

    public TVTrackingEnvironment TrackingEnvironment = TVTrackingEnvironment.Production;

    public bool ShowDummyAds;

    public bool DiscardInterstitialCooldown;

    /// <summary>Vertical anchor of the user-message panel, 0 at the bottom to 1 at the top of the screen.</summary>
    public float InfoDialogVerticalPosition = 0.5f;

    public bool ShowInfoForUnavailableRewarded = true;

    public bool DiscardConsentPanel;

    /// <summary>
    /// Runs the ad paths against the services while the placeholder ad platform is selected: its loads, shows, clicks
    /// and impressions (revenue 0 from the network "placeholder") are reported as a mediated ad platform's are, under
    /// the mediation name <see cref="DummyAdMediationName"/>, and the bootstrap turns them into analytics and
    /// attribution calls. Off (the default), the placeholder reports nothing to the services.
    /// </summary>
    public bool ReportDummyAdEvents;

    /// <summary>The ad platform the placeholder reports as with <see cref="ReportDummyAdEvents"/> (the mediation the keys above are for).</summary>
    public string DummyAdMediationName = "Applovin MAX";

    /// <summary>Loads the asset "MarketingSettings" (see <see cref="SettingsAssets"/> for where it is looked up).</summary>
    public static AssetResult<Settings> Load() => SettingsAssets.Load<Settings>(AssetName, SettingsAssetContracts.Ready);

    /// <summary>
    /// Registers the secret keys of <see cref="SDKConfigs"/> with <see cref="SDKLog"/>, so no log line shows them, and
    /// warns (without showing it) about an app-group key that is not the documented 8 printable characters.
    /// </summary>
    public void OnAfterLoad()
    {
        SDKConfigs?.RegisterSecrets();
        if (SDKConfigs?.AppGroupEncryptionKeyProblem() is { } problem)
        {
            // The library's log threshold is not set yet while the asset loads: this line is written whatever it will be.
            Tovenrik.Runtime.Diagnostics.Log.Warning("MarketingSettings: " + problem + ".");
        }
    }
}
