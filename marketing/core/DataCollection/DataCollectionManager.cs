using System.Collections;
using System.Globalization;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Decides whether the player's data may be shared. Asks the consent-region platform whether consent applies, shows the
/// consent panel when it applies and no answer is stored, stores the answer (in the app group and the settings store),
/// runs the app-tracking-transparency step where needed, and announces <see cref="OnConsentCheckFinished"/>.
/// </summary>
public sealed class DataCollectionManager : ManagerBase
{
    public const string DummyGDPRPlatformTypeName = "Tovenrik.MarketingSDK.Dummy.DataCollection.DummyGDPRPlatform";
    public const string DummyATTPlatformTypeName = "Tovenrik.MarketingSDK.Dummy.DataCollection.DummyATTPlatform";

    /// <summary>Key of the stored answer, in the settings store (integer) and in the app group (decimal text).</summary>
    public const string ConsentStatusPrefsKey = "GDPRConsentStatus";

    private readonly Template? privacyPolicyPanelTemplate;
    private readonly GDPRPlatformBase? gdprPlatform;
    private readonly ATTPlatformBase? attPlatform;
    private PrivacyPolicyPanel? privacyPolicyPanelInstance;
    private bool complianceResultReady;
    private GDPRComplianceResult complianceResult = GDPRComplianceResult.Unknown;

    public DataCollectionManager(Component monoHandler, Settings settings, AppGroupManager appGroupManager)
        : base(monoHandler, settings)
    {
        InitializeTime = ManagerInitializeTime.SDKInitialize;
        InitializeDelay = -1;
        AppGroupManager = appGroupManager;
        privacyPolicyPanelTemplate = settings.PrivacyPolicyPanelTemplate;
        gdprPlatform = GenericUtilities.CreateInstanceFromTypeName<GDPRPlatformBase>(settings.GDPRPlatformTypeName, DummyGDPRPlatformTypeName, monoHandler, settings);
        attPlatform = GenericUtilities.CreateInstanceFromTypeName<ATTPlatformBase>(settings.ATTPlatformTypeName, DummyATTPlatformTypeName, monoHandler, settings);
        if (gdprPlatform is not null)
        {
            gdprPlatform.OnGDPRComplianceResult += GdprPlatform_OnGdprComplianceResult;
        }

        SDKLog.Info($"GDPRManager, created with saved GDPR consent status {GDPRConsentStatus}.", "DataCollectionManager");
    }

    public event Action<GDPRConsentRequirmentReason>? OnGDPRConsentPanelShown;

    public event Action<bool>? OnGDPRConsentPanelClosed;

    public event Action<ConsentStatus>? OnGDPRConsentStatusChanged;

    public event Action<ATTStatus>? OnATTDialogResult;

    public event Action? OnConsentCheckFinished;

    /// <summary>The ATT answer; <see cref="ATTStatus.NotDetermined"/> until the ATT step ran.</summary>
    public ATTStatus ATTConsentStatus { get; private set; } = ATTStatus.NotDetermined;

    public AppGroupManager AppGroupManager { get; }

    /// <summary>The owned consent-region platform, or null.</summary>
    internal GDPRPlatformBase? GDPRPlatform => gdprPlatform;

    /// <summary>The owned app-tracking-transparency platform, or null.</summary>
    internal ATTPlatformBase? ATTPlatform => attPlatform;

    /// <summary>The consent panel on screen, or null.</summary>
    public PrivacyPolicyPanel? PanelInstance => privacyPolicyPanelInstance;

    /// <summary>
    /// The stored answer: the app group's value when it holds one, else the settings store's. When the settings discard
    /// the panel, every answer but a stored rejection reads as <see cref="ConsentStatus.Accepted"/>: a player's explicit
    /// "no" stands whatever the build's settings say.
    /// </summary>
    public ConsentStatus GDPRConsentStatus
    {
        get
        {
            var stored = StoredConsentStatus();
            if (Settings.DiscardConsentPanel)
            {
                return stored == ConsentStatus.Rejected ? ConsentStatus.Rejected : ConsentStatus.Accepted;
            }

            return stored;
        }

        private set
        {
            var v = (int)value;
            AppGroupManager.SetValue(ConsentStatusPrefsKey, v.ToString(CultureInfo.InvariantCulture));
            Store.SetInt(ConsentStatusPrefsKey, v);
            OnGDPRConsentStatusChanged?.Invoke(value);
        }
    }

    /// <summary>The consent-region platform has answered that consent applies.</summary>
    public bool GDPRApplies => complianceResultReady && complianceResult == GDPRComplianceResult.Applies;

    /// <summary>
    /// False when the stored answer is a rejection, whatever the consent-region platform answers later; false also while
    /// consent applies and the player has not answered yet. True in every other case.
    /// </summary>
    public bool IsDataSharable => GDPRConsentStatus switch
    {
        ConsentStatus.Rejected => false,
        ConsentStatus.None => !GDPRApplies,
        _ => true,
    };

    /// <summary>The ATT step is needed: only on iOS 14.5 or newer.</summary>
    public bool ATTConsentRequired => IsIOS145OrNewer;

    /// <summary>
    /// Whether the app runs on iOS 14.5 or newer. The library's builds take the Android branch, so this is true only
    /// when the platform check says iOS and <see cref="IOSVersion"/> is at least 14.5.
    /// </summary>
    public bool IsIOS145OrNewer => DevicePlatform.IsIOS && IOSVersion >= new Version(14, 5);

    /// <summary>The iOS version an iOS build reports; 14.5 unless set.</summary>
    public Version IOSVersion { get; set; } = new(14, 5);

    private SettingsStore Store => MonoHandler.Scene.Settings;

    public override void Initialize(bool dataSharable, bool isFirstSession, DateTime firstSessionTime)
    {
        StartConsentCheck();
        gdprPlatform?.Initialize();
        attPlatform?.Initialize();
    }

    /// <summary>Reopens the consent panel at the player's request.</summary>
    public void ShowGDPRConsentPanel() => ShowConsentPanel(GDPRConsentRequirmentReason.UserInGameRequest);

    /// <summary>Opens the terms-of-use page (an absolute http or https address); nothing when the address is empty.</summary>
    public void OpenTermsOfUsePage() => OpenPage(Settings.SDKConfigs?.TermsOfUseURL, "OpenTermsOfUsePage");

    /// <summary>Opens the privacy-policy page (an absolute http or https address); nothing when the address is empty.</summary>
    public void OpenPrivacyPolicyPage() => OpenPage(Settings.SDKConfigs?.PrivacyPolicyURL, "OpenPrivacyPolicyPage");

    protected override void OnDataSharableChanged(bool dataSharable)
    {
    }

    private void OpenPage(string? address, string tag)
    {
        if (string.IsNullOrEmpty(address))
        {
            return;
        }

        // Refusals are logged by the opener whatever the library's log threshold.
        if (UrlOpener.Open(MonoHandler.Scene, address))
        {
            SDKLog.Info($"Opened {address}", tag);
        }
    }

    private void GdprPlatform_OnGdprComplianceResult(GDPRComplianceResult result)
    {
        SDKLog.Info($"{gdprPlatform?.GetType().FullName}, GDPR compliance result received {result}", "GdprPlatform_OnGdprComplianceResult");
        complianceResultReady = true;
        complianceResult = result;
    }

    private ConsentStatus StoredConsentStatus()
    {
        var shared = AppGroupManager.GetValue(ConsentStatusPrefsKey);
        if (string.IsNullOrEmpty(shared))
        {
            return (ConsentStatus)Store.GetInt(ConsentStatusPrefsKey, 0);
        }

        if (int.TryParse(shared, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            return (ConsentStatus)v;
        }

        SDKLog.Warning($"GDPRManager, the app group's consent value '{shared}' is not a number; the settings store's is used.", "GDPRConsentStatus");
        return (ConsentStatus)Store.GetInt(ConsentStatusPrefsKey, 0);
    }

    private void StartConsentCheck()
    {
        SDKLog.Info("GDPRManager, starting consent check", "StartConsentCheck");
        if (GDPRConsentStatus != ConsentStatus.None)
        {
            RunATTStep(RaiseConsentCheckFinished);
            return;
        }

        MonoHandler.StartRoutine(GDPRConsentFlowRoutine());
    }

    private IEnumerator GDPRConsentFlowRoutine()
    {
        SDKLog.Info("GDPRManager, waiting for consent", "GDPRConsentFlowRoutine");
        while (!complianceResultReady)
        {
            yield return null;
        }

        if (complianceResult == GDPRComplianceResult.Applies)
        {
            ShowConsentPanel(GDPRConsentRequirmentReason.UserCountryObligation);
            yield break;
        }

        GDPRConsentStatus = complianceResult == GDPRComplianceResult.DoesNotApply ? ConsentStatus.NotRequired : ConsentStatus.None;
        RunATTStep(RaiseConsentCheckFinished);
    }

    private void ShowConsentPanel(GDPRConsentRequirmentReason reason)
    {
        if (privacyPolicyPanelInstance is not null)
        {
            return;
        }

        if (privacyPolicyPanelTemplate is null)
        {
            SDKLog.Error("GDPR panel requested but the settings name no consent panel template.", "GDPRConsentResultRequired");
            return;
        }

        var root = MonoHandler.Scene.Instantiate(privacyPolicyPanelTemplate);
        var panel = root.GetComponent<PrivacyPolicyPanel>() ?? root.GetComponentInChildren<PrivacyPolicyPanel>();
        if (panel is null)
        {
            SDKLog.Error($"The consent panel template '{privacyPolicyPanelTemplate.Name}' has no PrivacyPolicyPanel.", "GDPRConsentResultRequired");
            MonoHandler.Scene.Destroy(root, immediate: true);
            return;
        }

        privacyPolicyPanelInstance = panel;
        panel.OnPanelClosed += PrivacyPolicyPanel_OnPanelClosed;
        panel.OnTermsOfUseRequested += OpenTermsOfUsePage;
        panel.OnPrivacyPolicyRequested += OpenPrivacyPolicyPage;
        OnGDPRConsentPanelShown?.Invoke(reason);
        SDKLog.Info("GDPR panel created by request to ask user for consent.", "GDPRConsentResultRequired");
    }

    private void PrivacyPolicyPanel_OnPanelClosed(bool accepted)
    {
        SDKLog.Info($"GDPR panel closed with result {(accepted ? "True" : "False")}", "PrivacyPolicyPanel_OnPanelClosed");
        var status = accepted ? ConsentStatus.Accepted : ConsentStatus.Rejected;
        privacyPolicyPanelInstance = null;
        OnGDPRConsentPanelClosed?.Invoke(accepted);
        if (status != GDPRConsentStatus)
        {
            GDPRConsentStatus = status;
            RunATTStep(RaiseConsentCheckFinished);
        }
    }

    private void RaiseConsentCheckFinished() => OnConsentCheckFinished?.Invoke();

    private void RunATTStep(Action completion)
    {
        if (!ATTConsentRequired || attPlatform is null)
        {
            ATTConsentStatus = ATTStatus.NotAvailable;
            completion();
            return;
        }

        MonoHandler.StartRoutine(ATTRoutine(attPlatform, completion));
    }

    private IEnumerator ATTRoutine(ATTPlatformBase platform, Action completion)
    {
        SDKLog.Info("Requesting to show native ATT dialog.", "ATTConsentDialogResultRequired");
        var received = false;
        platform.ShowATTDialogOrGetStatus(status =>
        {
            SDKLog.Info($"ATT native dialog result received as : {status}.", "ATTConsentDialogResultRequired");
            ATTConsentStatus = status;
            received = true;
        });

        while (!received)
        {
            yield return null;
        }

        OnATTDialogResult?.Invoke(ATTConsentStatus);
        completion();
    }
}
