/*
 * Turns button presses on the consent panel into events for its owner. OnCreate wires the matching
 * buttons of both cards to the same handlers, so an answer means the same on either, and leaves
 * only the main card active. Accept and reject both end in Close, which passes the answer on and
 * removes the panel. The button and card fields therefore have to be set before OnCreate runs, and
 * subscribers have to attach before the user answers.
 */
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The consent panel. The first answer (accept or reject, on either panel) raises <see cref="OnPanelClosed"/>, drops
/// every subscriber and destroys the panel; the terms and privacy buttons raise their requests.
/// </summary>
public sealed class PrivacyPolicyPanel : Component
{
    /// <summary>Title prefix; the product name follows on the next line.</summary>
    public const string TitlePrefix = "Thanks for Playing\n";

    public UIRect? mainPanel;
    public TextElement? titleText;
    public Button? mainPanelRejectButton;
    public Button? mainPanelAcceptButton;
    public Button? mainPanelTermsOfUseButton;
    public Button? mainPanelPrivacyPolicyButton;
    public UIRect? secondChancePanel;
    public Button? secondChancePanelRejectButton;
    public Button? secondChancePanelAcceptButton;
    public Button? secondChancePanelTermsOfUseButton;
    public Button? secondChancePanelPrivacyPolicyButton;

    public event Action<bool>? OnPanelClosed;

    public event Action? OnTermsOfUseRequested;

    public event Action? OnPrivacyPolicyRequested;

    protected override void OnCreate()
    {
        if (titleText is not null)
        {
            titleText.Text = TitlePrefix + Scene.Device.ProductName;
        }

        Wire(mainPanelRejectButton, Reject);
        Wire(mainPanelAcceptButton, Accept);
        Wire(secondChancePanelRejectButton, Reject);
        Wire(secondChancePanelAcceptButton, Accept);
        Wire(mainPanelTermsOfUseButton, RequestTerms);
        Wire(secondChancePanelTermsOfUseButton, RequestTerms);
        Wire(mainPanelPrivacyPolicyButton, RequestPrivacy);
        Wire(secondChancePanelPrivacyPolicyButton, RequestPrivacy);
        mainPanel?.Object.SetActive(true);
        secondChancePanel?.Object.SetActive(false);
    }

    private static void Wire(Button? button, Action action)
    {
        // A button left unset is skipped, so a layout may omit one.
        if (button is not null)
        {
            button.OnClick += action;
        }
    }

    private void RequestTerms() => OnTermsOfUseRequested?.Invoke();

    private void RequestPrivacy() => OnPrivacyPolicyRequested?.Invoke();

    private void Accept() => Close(true);

    private void Reject() => Close(false);

    private void Close(bool accepted)
    {
        // Raised before the events are cleared, or nobody would hear the answer. Once they are
        // cleared, a further press reports nothing.
        OnPanelClosed?.Invoke(accepted);
        OnPanelClosed = null;
        OnTermsOfUseRequested = null;
        OnPrivacyPolicyRequested = null;
        // A subscriber may already have destroyed the panel while handling the answer.
        if (!IsDestroyed)
        {
            Scene.Destroy(Object);
        }
    }
}
