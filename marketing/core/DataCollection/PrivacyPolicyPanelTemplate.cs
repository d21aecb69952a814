/*
 * Builds the consent panel's object tree and hands its parts to the PrivacyPolicyPanel component
 * on the canvas root. Two cards, the main one and the second-chance one, lie over a shared
 * backdrop, and AnswerButtons gives each the same four buttons at its own heights. The component
 * finds its controls only through the fields filled here, so a part that isn't assigned gets no
 * handler and isn't switched on or off.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>The consent panel's template, registered under "PrivacyPolicyPanel".</summary>
public static class PrivacyPolicyPanelTemplate
{
    public const string Name = "PrivacyPolicyPanel";

    /// <summary>The consent text of the main panel.</summary>
    public const string Body =
        "We use your data to show ads that suit you, to measure how the game is played and to make it better. "
        + "You can change your answer at any time in the settings.";

    /// <summary>The consent text of the second-chance panel.</summary>
    public const string SecondChanceBody =
        "Without your consent the ads you see are less relevant to you. Would you like to allow it after all?";

    public static Template Create() => new(Name, Build);

    private static Vector2 V(float x, float y) => new(x, y);

    private static SceneObject Build()
    {
        var canvas = MarketingStyle.CanvasRoot(Name, MarketingStyle.ConsentSortOrder);
        var root = canvas.Transform;
        var panel = canvas.Object.AddComponent<PrivacyPolicyPanel>();
        // Made before the cards, so that they lie over it.
        MarketingStyle.Backdrop("Backdrop", root, MarketingStyle.Shade);

        // Heights count from the card's centre, so this card runs from 620 down to -620. The links
        // at -520 are 100 high and end at -570, which leaves 50 below them.
        var main = MarketingStyle.Card("MainPanel", root, V(940f, 1240f), Vector2.Zero, MarketingStyle.Paper);
        var m = main.Transform;
        // This text only stands in until the component's OnCreate sets the prefix and product
        // name. The box is 230 high to hold those two lines at size 80, and without wrapping only
        // the prefix's own line break splits them.
        panel.titleText = MarketingStyle.Label("Title", m, V(840f, 230f), V(0f, 440f), "Thanks for Playing", 80f, MarketingStyle.Ink, bold: true, wrap: false);
        MarketingStyle.Label("Body", m, V(820f, 380f), V(0f, 110f), Body, 46f, MarketingStyle.Slate, wrap: true);
        (panel.mainPanelAcceptButton, panel.mainPanelRejectButton, panel.mainPanelTermsOfUseButton, panel.mainPanelPrivacyPolicyButton) =
            AnswerButtons(m, acceptY: -200f, rejectY: -370f, linksY: -520f);
        panel.mainPanel = main.Rect;

        var second = MarketingStyle.Card("SecondChancePanel", root, V(940f, 1000f), Vector2.Zero, MarketingStyle.Paper);
        var s = second.Transform;
        // Not handed to the component, so this title stays as written.
        MarketingStyle.Label("Title", s, V(840f, 130f), V(0f, 360f), "Are you sure?", 80f, MarketingStyle.Ink, bold: true);
        MarketingStyle.Label("Body", s, V(820f, 300f), V(0f, 120f), SecondChanceBody, 46f, MarketingStyle.Slate, wrap: true);
        (panel.secondChancePanelAcceptButton, panel.secondChancePanelRejectButton, panel.secondChancePanelTermsOfUseButton, panel.secondChancePanelPrivacyPolicyButton) =
            AnswerButtons(s, acceptY: -120f, rejectY: -290f, linksY: -420f);
        // Both cards are centred on the same spot; the component hides this one in OnCreate so
        // that they don't overlap.
        panel.secondChancePanel = second.Rect;
        return canvas.Object;
    }

    // A panel's answers, at the given heights: accept over reject, and below them the two page links side by side.
    private static (Button Accept, Button Reject, Button TermsOfUse, Button PrivacyPolicy) AnswerButtons(Transform panel, float acceptY, float rejectY, float linksY) =>
    (
        MarketingStyle.LabelButton("AcceptButton", panel, V(760f, 150f), V(0f, acceptY), MarketingStyle.Accept, "ACCEPT", 64f),
        MarketingStyle.LabelButton("RejectButton", panel, V(760f, 130f), V(0f, rejectY), MarketingStyle.Reject, "Reject", 54f),
        MarketingStyle.LabelButton("TermsOfUseButton", panel, V(370f, 100f), V(-195f, linksY), MarketingStyle.Mist, "Terms of Use", 42f, MarketingStyle.Link),
        MarketingStyle.LabelButton("PrivacyPolicyButton", panel, V(370f, 100f), V(195f, linksY), MarketingStyle.Mist, "Privacy Policy", 42f, MarketingStyle.Link)
    );
}
