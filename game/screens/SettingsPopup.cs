using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The menu's settings pop-up (a part of the menu, not a panel): the vibration, sound and reduced-motion switches,
/// the terms-of-use and privacy-policy buttons, the privacy-choices button (the consent question again) and a close
/// button. Shown and hidden through its canvas group (fade, interaction and
/// pointer blocking together).
/// </summary>
public sealed class SettingsPopup : Component
{
    public Button closeButton = null!;

    public Button termsOfUseButton = null!;

    public Button privacyPolicyButton = null!;

    /// <summary>Reopens the consent question; none in a pop-up built without it.</summary>
    public Button? PrivacyChoicesButton;

    public Toggle vibrationToggle = null!;

    /// <summary>The sound switch; none in a pop-up built without it.</summary>
    public Toggle? SoundToggle;

    /// <summary>The reduced-motion switch; none in a pop-up built without it.</summary>
    public Toggle? ReducedMotionToggle;

    /// <summary>The group that fades and blocks the pop-up; when not set, the one on the pop-up's own object (found on first use).</summary>
    public CanvasGroup? _canvasGroup;

    /// <summary>
    /// Opens the terms-of-use page; null asks the marketing library, which opens the address of its settings.
    /// </summary>
    public Action? OpenTermsOfUse;

    /// <summary>Opens the privacy-policy page; null asks the marketing library (see <see cref="OpenTermsOfUse"/>).</summary>
    public Action? OpenPrivacyPolicy;

    /// <summary>Asks the consent question again; null asks the marketing library to reopen its consent panel.</summary>
    public Action? OpenPrivacyChoices;

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    private CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    /// <summary>
    /// Shows the pop-up: the switches are set to the stored settings first (while <see cref="IsShown"/> is still
    /// false, so nothing is written back), then the group becomes opaque, interactable and blocking.
    /// </summary>
    public void Show()
    {
        var manager = GameManager.Instance;
        vibrationToggle.IsOn = manager?.IsVibrationEnabled ?? true;
        if (SoundToggle is not null)
        {
            SoundToggle.IsOn = manager?.IsSoundEnabled ?? true;
        }

        if (ReducedMotionToggle is not null)
        {
            ReducedMotionToggle.IsOn = manager?.IsReducedMotionEnabled ?? false;
        }

        Group.SetShown(true);
        IsShown = true;
    }

    /// <summary>Hides the pop-up: transparent, not interactable, letting the pointer through.</summary>
    public void Hide()
    {
        Group.SetShown(false);
        IsShown = false;
    }

    /// <summary>The close button: hides the pop-up.</summary>
    public void CloseButtonClicked() => Hide();

    /// <summary>The terms-of-use button: opens the terms-of-use page.</summary>
    public void TermsOfUseButtonClicked() => Open(OpenTermsOfUse ?? MarketingHooks.OpenTermsOfUse, "terms of use");

    /// <summary>The privacy-policy button: opens the privacy-policy page.</summary>
    public void PrivacyPolicyButtonClicked() => Open(OpenPrivacyPolicy ?? MarketingHooks.OpenPrivacyPolicy, "privacy policy");

    /// <summary>The privacy-choices button: reopens the consent panel, whose new answer reaches every service.</summary>
    public void PrivacyChoicesButtonClicked() => Open(OpenPrivacyChoices ?? MarketingHooks.ShowPrivacyChoices, "privacy choices");

    /// <summary>The vibration switch: while the pop-up is shown, stores the new setting (and switches the haptics); otherwise ignored.</summary>
    public void VibrationToggleValueChanged(bool value)
    {
        if (!IsShown || GameManager.Instance is not { } manager)
        {
            return;
        }

        InterfaceSounds.PlayPress(vibrationToggle);
        manager.IsVibrationEnabled = value;
    }

    /// <summary>The sound switch: while the pop-up is shown, stores the new setting (and switches the sound); otherwise ignored.</summary>
    public void SoundToggleValueChanged(bool value)
    {
        if (!IsShown || GameManager.Instance is not { } manager)
        {
            return;
        }

        // Switched on, the press is heard; switched off, it is not.
        manager.IsSoundEnabled = value;
        InterfaceSounds.PlayPress(SoundToggle ?? (Component)this);
    }

    /// <summary>The reduced-motion switch: while the pop-up is shown, stores the new setting (and applies it); otherwise ignored.</summary>
    public void ReducedMotionToggleValueChanged(bool value)
    {
        if (!IsShown || GameManager.Instance is not { } manager)
        {
            return;
        }

        InterfaceSounds.PlayPress(ReducedMotionToggle ?? (Component)this);
        manager.IsReducedMotionEnabled = value;
    }

    protected override void OnCreate()
    {
        closeButton.OnClick += CloseButtonClicked;
        termsOfUseButton.OnClick += TermsOfUseButtonClicked;
        privacyPolicyButton.OnClick += PrivacyPolicyButtonClicked;
        if (PrivacyChoicesButton is not null)
        {
            PrivacyChoicesButton.OnClick += PrivacyChoicesButtonClicked;
        }

        vibrationToggle.OnValueChanged += VibrationToggleValueChanged;
        if (SoundToggle is not null)
        {
            SoundToggle.OnValueChanged += SoundToggleValueChanged;
        }

        if (ReducedMotionToggle is not null)
        {
            ReducedMotionToggle.OnValueChanged += ReducedMotionToggleValueChanged;
        }
    }

    protected override void OnDestroyed()
    {
        closeButton.OnClick -= CloseButtonClicked;
        termsOfUseButton.OnClick -= TermsOfUseButtonClicked;
        privacyPolicyButton.OnClick -= PrivacyPolicyButtonClicked;
        if (PrivacyChoicesButton is not null)
        {
            PrivacyChoicesButton.OnClick -= PrivacyChoicesButtonClicked;
        }

        vibrationToggle.OnValueChanged -= VibrationToggleValueChanged;
        if (SoundToggle is not null)
        {
            SoundToggle.OnValueChanged -= SoundToggleValueChanged;
        }

        if (ReducedMotionToggle is not null)
        {
            ReducedMotionToggle.OnValueChanged -= ReducedMotionToggleValueChanged;
        }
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
