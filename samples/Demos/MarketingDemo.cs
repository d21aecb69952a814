/*
 * Puts the marketing library together by hand: Build loads or makes the settings, fills in missing
 * templates, creates the managers on one shared host and wires their events to a single message
 * dialog. After that the stage decides. With none, BuildControls lays out buttons that call the
 * managers directly; with one, the AfterFrame handler calls Open once and asks to quit a little
 * later. The dialog is wired before the managers are initialized, and the templates must be filled
 * before it is instantiated.
 */
using System.Numerics;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>
/// The marketing library's screens on their own: the consent panel, the message dialog, the placeholder banner,
/// interstitial and rewarded ads and the store's review notice, opened from a row of buttons. Uses the settings asset
/// "MarketingSettings" (placeholder platforms). The stage demos open one screen and stop once it has settled (for
/// <c>--screenshot</c>).
/// </summary>
/// <param name="name">The name given after --demo.</param>
/// <param name="description">One line for the help text.</param>
/// <param name="stage">The screen the stage demo opens ("consent", "info", "interstitial", "rewarded"), or null for
/// the interactive demo.</param>
public sealed class MarketingDemo(string name, string description, string? stage) : IDemo
{
    /// <summary>
    /// Seconds of unscaled time; the stage's screen opens on the first frame at or past this.
    /// </summary>
    private const double OpenAt = 0.3;

    /// <summary>The interactive demo, and the stops on each screen.</summary>
    public static IReadOnlyList<MarketingDemo> All { get; } =
    [
        new("marketing", "the marketing library's screens: consent panel, message, placeholder ads, review notice", null),
        new("marketing-consent", "stops on the consent panel (for --screenshot)", "consent"),
        new("marketing-info", "stops on the message dialog (for --screenshot)", "info"),
        new("marketing-ad", "stops on the placeholder interstitial (for --screenshot)", "interstitial"),
        new("marketing-reward", "stops on the placeholder rewarded ad (for --screenshot)", "rewarded"),
    ];

    public string Name => name;

    public string Description => description;

    public void Build(Scene scene, bool headless, RunOptions run)
    {
        InputReader.Of(scene);
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly);
        scene.Drawing.Background = Color.FromHex("FFD9A8");
        var loaded = Tovenrik.MarketingSDK.Settings.Load();
        // A failed load is not fatal: the error is logged and the fallback settings below take
        // over.
        if (!loaded.Ok)
        {
            Log.Error(loaded.Error!);
        }

        var settings = loaded.Value ?? new Tovenrik.MarketingSDK.Settings { SDKConfigs = new SDKConfigs(), ShowDummyAds = true };
        // Each ??= fills only what the loaded settings left null, so a template from the asset
        // wins. The info dialog's template is instantiated further down and must not be null by
        // then.
        settings.PrivacyPolicyPanelTemplate ??= PrivacyPolicyPanelTemplate.Create();
        settings.InfoDialogPanelTemplate ??= InfoDialogPanelTemplate.Create();
        settings.DummyBannerAdTemplate ??= DummyAdTemplates.Banner();
        settings.DummyInterstitialAdTemplate ??= DummyAdTemplates.Interstitial();
        settings.DummyRewardedAdTemplate ??= DummyAdTemplates.Rewarded();
        // Set whatever the asset says, so the interstitial button can be pressed repeatedly.
        settings.DiscardInterstitialCooldown = true;
        SDKLog.SetLogLevel(settings.LogLevel, false);

        var host = scene.CreateObject("MarketingDemo").AddComponent<DemoHost>();
        var group = new AppGroupManager(host, settings);
        var consent = new DataCollectionManager(host, settings, group);
        var ads = new AdManager(host, settings);
        var native = new NativeController(host);
        var dialog = scene.Instantiate(settings.InfoDialogPanelTemplate).GetComponent<InfoDialogPanel>()!;
        dialog.Initialize(settings);
        // Subscribed before the Initialize calls below, so a message raised during them already
        // has a dialog to show it.
        ads.OnShowUserMessage += dialog.ShowInfoMessage;
        consent.OnGDPRConsentPanelClosed += a => dialog.ShowInfoMessage(a ? "Consent accepted" : "Consent rejected");
        group.Initialize(true, true, DateTime.UnixEpoch);
        ads.Initialize(true, true, DateTime.UnixEpoch);

        if (stage is null)
        {
            BuildControls(scene, consent, ads, native, dialog);
        }

        // Negative means the screen has not been opened yet; afterwards it holds the time of
        // opening.
        var openedAt = -1.0;
        // The assignment below replaces the handler, so the earlier one is kept here and called
        // first on each frame.
        var previous = run.AfterFrame;
        run.AfterFrame = s =>
        {
            previous?.Invoke(s);
            var now = s.Time.UnscaledTotalTime;
            if (stage is null)
            {
                return;
            }

            // Opening and quitting are separate branches, so they never fall on one frame. If the
            // first frame past 0.3 comes at 0.31, the screen opens then and the quit is requested
            // on the first frame from 1.11 on.
            if (openedAt < 0 && now >= OpenAt)
            {
                openedAt = now;
                Open(stage, consent, ads, dialog);
            }
            else if (openedAt >= 0 && now - openedAt >= 0.8)
            {
                s.RequestQuit();
            }
        };
    }

    private static void Open(string stage, DataCollectionManager consent, AdManager ads, InfoDialogPanel dialog)
    {
        // An unmatched stage opens nothing, yet Build still quits on the same timing, so a new
        // name in All needs a case here.
        switch (stage)
        {
            case "consent":
                consent.ShowGDPRConsentPanel();
                break;
            case "info":
                dialog.ShowInfoMessage("No ads available yet");
                break;
            case "interstitial":
                ads.ShowInterstitial();
                break;
            case "rewarded":
                ads.ShowRewarded(null, "demo");
                break;
        }
    }

    // A card of buttons in the middle of the screen, one per screen of the library.
    private static void BuildControls(Scene scene, DataCollectionManager consent, AdManager ads, NativeController native, InfoDialogPanel dialog)
    {
        var canvas = UIFactory.CreateCanvas(scene, "MarketingDemoControls", 5);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var root = canvas.Transform;
        MarketingStyle.Label("Title", root, new Vector2(1000f, 140f), new Vector2(0f, 760f), "Marketing library", 92f, MarketingStyle.Ink, bold: true);
        var card = MarketingStyle.Card("Card", root, new Vector2(860f, 1180f), new Vector2(0f, -20f), MarketingStyle.Paper);
        // Captured by the Rewarded handler, so it keeps counting between clicks. It goes up only
        // when the callback gets true; the first reward shows 1.
        var rewards = 0;
        // The order matters: the index sets both the position and the colour of a button in the
        // loop below.
        var buttons = new (string Label, Action Click)[]
        {
            ("Consent panel", consent.ShowGDPRConsentPanel),
            ("Info message", () => dialog.ShowInfoMessage("No ads available yet")),
            ("Interstitial", () => ads.ShowInterstitial(() => dialog.ShowInfoMessage("Interstitial closed"))),
            ("Rewarded", () => ads.ShowRewarded(r => dialog.ShowInfoMessage(r ? $"Reward earned ({++rewards})" : "No reward"), "demo")),
            ("Rate us", native.ShowRateUsPopup),
            ("Terms of Use", consent.OpenTermsOfUsePage),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            // Centres run from y 450 down to -450 in steps of 180, leaving 40 between buttons 140
            // high. The outer edges at 520 and -520 stay inside the card's 590 either way; a
            // seventh button would not fit. "Consent panel" gives the object name
            // "Consent_panelButton".
            var b = MarketingStyle.LabelButton(buttons[i].Label.Replace(' ', '_') + "Button", card.Transform, new Vector2(700f, 140f), new Vector2(0f, 450f - (i * 180f)), i < 4 ? MarketingStyle.AdBlue : MarketingStyle.Slate, buttons[i].Label, 60f);
            b.OnClick += buttons[i].Click;
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it is the component in the scene that the managers are
    /// constructed with.
    /// </summary>
    private sealed class DemoHost : Component
    {
    }
}
