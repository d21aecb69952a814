using KitchenFling.Engine;
using KitchenFling.Engine.UI;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The menu's settings pop-up (a part of the menu, not a panel): the vibration switch, the terms-of-use and
/// privacy-policy buttons and a close button. Shown and hidden through its canvas group (fade, interaction and
/// pointer blocking together).
/// </summary>
public sealed class SettingsPopup : Component
{
    public Button closeButton = null!;

    public Button termsOfUseButton = null!;

    public Button privacyPolicyButton = null!;

    public Toggle vibrationToggle = null!;

    /// <summary>The group that fades and blocks the pop-up; when not set, the one on the pop-up's own object (found on first use).</summary>
    public CanvasGroup? _canvasGroup;

    /// <summary>
    /// Opens the terms-of-use page; null asks the marketing library, which opens the address of its settings.
    /// </summary>
    public Action? openTermsOfUse;

    /// <summary>Opens the privacy-policy page; null asks the marketing library (see <see cref="openTermsOfUse"/>).</summary>
    public Action? openPrivacyPolicy;

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    private CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    /// <summary>
    /// Shows the pop-up: the switch is set to the stored vibration setting first (while <see cref="IsShown"/> is still
    /// false, so nothing is written back), then the group becomes opaque, interactable and blocking.
    /// </summary>
    public void Show()
    {
        vibrationToggle.IsOn = GameManager.Instance?.IsVibrationEnabled ?? true;
        var g = Group;
        g.Alpha = 1f;
        g.Interactable = true;
        g.BlocksPointer = true;
        IsShown = true;
    }

    /// <summary>Hides the pop-up: transparent, not interactable, letting the pointer through.</summary>
    public void Hide()
    {
        var g = Group;
        g.Alpha = 0f;
        g.Interactable = false;
        g.BlocksPointer = false;
        IsShown = false;
    }

    /// <summary>The close button: hides the pop-up.</summary>
    public void CloseButtonClicked() => Hide();

    /// <summary>The terms-of-use button: opens the terms-of-use page.</summary>
    public void TermsOfUseButtonClicked() => Open(openTermsOfUse ?? MarketingHooks.OpenTermsOfUse, "terms of use");

    /// <summary>The privacy-policy button: opens the privacy-policy page.</summary>
    public void PrivacyPolicyButtonClicked() => Open(openPrivacyPolicy ?? MarketingHooks.OpenPrivacyPolicy, "privacy policy");

    /// <summary>The vibration switch: while the pop-up is shown, stores the new setting (and switches the haptics); otherwise ignored.</summary>
    public void VibrationToggleValueChanged(bool value)
    {
        if (!IsShown || GameManager.Instance is not { } manager)
        {
            return;
        }

        manager.IsVibrationEnabled = value;
    }

    protected override void OnCreate()
    {
        closeButton.OnClick += CloseButtonClicked;
        termsOfUseButton.OnClick += TermsOfUseButtonClicked;
        privacyPolicyButton.OnClick += PrivacyPolicyButtonClicked;
        vibrationToggle.OnValueChanged += VibrationToggleValueChanged;
    }

    protected override void OnDestroyed()
    {
        closeButton.OnClick -= CloseButtonClicked;
        termsOfUseButton.OnClick -= TermsOfUseButtonClicked;
        privacyPolicyButton.OnClick -= PrivacyPolicyButtonClicked;
        vibrationToggle.OnValueChanged -= VibrationToggleValueChanged;
    }

    private static void Open(Action? opener, string page)
    {
        if (opener is null)
        {
            Log.Info($"Settings: no {page} page is configured in this build.");
            return;
        }

        opener();
    }
}
