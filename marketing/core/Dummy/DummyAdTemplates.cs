/*
 * Builds the object trees of the three placeholder ads. Each builder puts the ad's component on
 * the canvas root, so that when the component deactivates its own object the whole screen goes
 * with it. The interstitial and the rewarded ad share FullScreenAd, Texts and CornerClose, while
 * the banner is laid out by itself. The builders also fill the button and image fields, which the
 * components need before their OnCreate wires the presses.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>The templates of the placeholder ad screens, registered under "DummyBannerAd", "DummyInterstitialAd" and "DummyRewardedAd".</summary>
public static class DummyAdTemplates
{
    public const string BannerName = "DummyBannerAd";
    public const string InterstitialName = "DummyInterstitialAd";
    public const string RewardedName = "DummyRewardedAd";

    public static Template Banner() => new(BannerName, BuildBanner);

    public static Template Interstitial() => new(InterstitialName, BuildInterstitial);

    public static Template Rewarded() => new(RewardedName, BuildRewarded);

    private static Vector2 V(float x, float y) => new(x, y);

    private static SceneObject BuildBanner()
    {
        var canvas = MarketingStyle.CanvasRoot(BannerName, MarketingStyle.BannerSortOrder);
        var ad = canvas.Object.AddComponent<DummyBannerAd>();
        var bg = UIFactory.CreateImage("Background", canvas.Transform, V(0f, 150f), Vector2.Zero, null, MarketingStyle.AdBlue);
        // Anchored along the whole bottom edge with the pivot on that edge, so a height set later
        // by ShowAd grows the strip upwards.
        bg.Rect.SetAnchors(V(0f, 0f), V(1f, 0f), V(0.5f, 0f));
        // With stretched anchors the width is an offset from the parent's, so 0 means full width.
        bg.Rect.SizeDelta = V(0f, 150f);
        // Presses on the strip are left to the game.
        bg.PointerTarget = false;
        var label = MarketingStyle.Label("Label", bg.Transform, V(0f, 0f), Vector2.Zero, "Placeholder banner ad", 52f, Color.White, bold: true);
        // Fills the strip whatever its height, which is why the label is created with size 0.
        label.Rect.Stretch();
        ad.backgroundImage = bg;
        return canvas.Object;
    }

    private static SceneObject BuildInterstitial()
    {
        var ad = FullScreenAd<DummyInterstitialAd>(InterstitialName, MarketingStyle.AdBlue);
        var root = ad.Transform;
        Texts(root, ("ADVERTISEMENT", 420f), ("Placeholder interstitial", 180f), 96f, ("A real interstitial ad shows here.\nThe game is paused.", -60f));
        // The interstitial's only way out: without this button nothing would call Hide, and game
        // time would stay stopped.
        ad.closeButton = CornerClose("InterstitialCloseButton", root);
        return ad.Object;
    }

    private static SceneObject BuildRewarded()
    {
        var ad = FullScreenAd<DummyRewardedAd>(RewardedName, Color.FromHex("5F3DC4"));
        var root = ad.Transform;
        // The lines sit higher than on the interstitial to make room for the claim button: the
        // body ends at 40 - 110 = -70 and the button starts at -260 + 90 = -170.
        Texts(root, ("REWARDED AD", 480f), ("Placeholder rewarded ad", 260f), 92f, ("Claim to earn the reward.\nClose to leave without it.", 40f));
        var claim = MarketingStyle.LabelButton("RewardedClaimButton", root, V(620f, 180f), V(0f, -260f), MarketingStyle.Accept, "CLAIM REWARD", 72f);
        ad.closeButton = CornerClose("RewardedCloseButton", root);
        // Claim closes with true and the corner button with false, so swapping these two fields
        // would reward the wrong press.
        ad.claimButton = claim;
        return ad.Object;
    }

    // A full-screen ad's canvas root, carrying its component, over a backdrop of one colour.
    private static T FullScreenAd<T>(string name, Color backdrop)
        where T : Component, new()
    {
        // Both full-screen ads use one sort order, so neither is placed above the other by it.
        var canvas = MarketingStyle.CanvasRoot(name, MarketingStyle.FullScreenAdSortOrder);
        var ad = canvas.Object.AddComponent<T>();
        MarketingStyle.Backdrop("Backdrop", canvas.Transform, backdrop);
        return ad;
    }

    // The tag, title and body lines of a full-screen ad, each centred at its height (canvas units).
    private static void Texts(Transform root, (string Text, float Y) tag, (string Text, float Y) title, float titleSize, (string Text, float Y) body)
    {
        MarketingStyle.Label("Tag", root, V(900f, 90f), V(0f, tag.Y), tag.Text, 64f, new Color(1f, 1f, 1f, 0.8f), bold: true);
        MarketingStyle.Label("Title", root, V(960f, 170f), V(0f, title.Y), title.Text, titleSize, Color.White, bold: true);
        MarketingStyle.Label("Body", root, V(900f, 220f), V(0f, body.Y), body.Text, 56f, Color.White, wrap: true);
    }

    // The round close button in the top right corner.
    private static Button CornerClose(string name, Transform root)
    {
        var close = MarketingStyle.CloseButton(name, root, 150f, MarketingStyle.Ink);
        // Pinned by its centre, 110 in from the top and right edges; at size 150 that leaves 110 -
        // 75 = 35 clear on both sides.
        MarketingStyle.Pin(close.Object.GetComponent<UIRect>()!, V(1f, 1f), V(-110f, -110f), V(0.5f, 0.5f));
        return close;
    }
}
