using System.Numerics;
using KitchenFling.Engine;
using KitchenFling.Engine.UI;

namespace Tovenrik.MarketingSDK;

/// <summary>The placeholder banner: a strip at the bottom of the screen, under the game's interface.</summary>
public sealed class DummyBannerAd : Component
{
    /// <summary>The image whose rectangle is the banner area.</summary>
    public Image? backgroundImage;

    /// <summary>Shows the banner; a non-zero <paramref name="height"/> (canvas units) becomes the banner's height, its width stays.</summary>
    public void ShowAd(float height)
    {
        Object.SetActive(true);
        if (height != 0 && backgroundImage is not null)
        {
            backgroundImage.Rect.SetHeight(height);
        }
    }

    public void HideAd() => Object.SetActive(false);

    protected override void OnCreate() => Object.SetActive(false);
}

/// <summary>
/// The placeholder interstitial: covers the screen and stops game time until its close button is pressed, then puts
/// back the time scale it found.
/// </summary>
public sealed class DummyInterstitialAd : Component
{
    public Button? closeButton;

    private Action? _closeCallback;
    private float? timeScaleBefore;

    /// <summary>Whether the screen is up.</summary>
    public bool IsShowing => Object.ActiveSelf;

    /// <summary>Shows the screen and stops game time; <paramref name="closeCallback"/> runs when it closes.</summary>
    public void ShowAd(Action? closeCallback)
    {
        _closeCallback = closeCallback;
        Object.SetActive(true);
        timeScaleBefore ??= Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
    }

    protected override void OnCreate()
    {
        if (closeButton is not null)
        {
            closeButton.OnClick += Close;
        }

        Object.SetActive(false);
    }

    private void Close()
    {
        DummyAdTime.Restore(Scene, ref timeScaleBefore);
        Object.SetActive(false);
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke();
    }
}

/// <summary>
/// The placeholder rewarded ad: covers the screen and stops game time; close reports no reward, claim reports the
/// reward. Either puts back the time scale it found.
/// </summary>
public sealed class DummyRewardedAd : Component
{
    public Button? closeButton;
    public Button? claimButton;

    private Action<bool>? _closeCallback;
    private float? timeScaleBefore;

    /// <summary>Whether the screen is up.</summary>
    public bool IsShowing => Object.ActiveSelf;

    /// <summary>Shows the screen and stops game time; <paramref name="closeCallback"/> receives whether the reward was claimed.</summary>
    public void ShowAd(Action<bool>? closeCallback)
    {
        _closeCallback = closeCallback;
        Object.SetActive(true);
        timeScaleBefore ??= Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
    }

    protected override void OnCreate()
    {
        if (closeButton is not null)
        {
            closeButton.OnClick += Close;
        }

        if (claimButton is not null)
        {
            claimButton.OnClick += Claim;
        }

        Object.SetActive(false);
    }

    private void Close() => Finish(false);

    private void Claim() => Finish(true);

    private void Finish(bool earned)
    {
        DummyAdTime.Restore(Scene, ref timeScaleBefore);
        Object.SetActive(false);
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke(earned);
    }
}

internal static class DummyAdTime
{
    // Puts back the time scale found when the screen went up; a press on a screen that is not up leaves it alone.
    public static void Restore(Scene scene, ref float? before)
    {
        if (before is { } scale)
        {
            scene.Time.TimeScale = scale;
        }

        before = null;
    }
}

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
        bg.Rect.SetAnchors(V(0f, 0f), V(1f, 0f), V(0.5f, 0f));
        bg.Rect.SizeDelta = V(0f, 150f);
        bg.PointerTarget = false;
        var label = MarketingStyle.Label("Label", bg.Transform, V(0f, 0f), Vector2.Zero, "Placeholder banner ad", 52f, Color.White, bold: true);
        label.Rect.Stretch();
        ad.backgroundImage = bg;
        return canvas.Object;
    }

    private static SceneObject BuildInterstitial()
    {
        var canvas = MarketingStyle.CanvasRoot(InterstitialName, MarketingStyle.FullScreenAdSortOrder);
        var ad = canvas.Object.AddComponent<DummyInterstitialAd>();
        var root = canvas.Transform;
        MarketingStyle.Backdrop("Backdrop", root, MarketingStyle.AdBlue);
        MarketingStyle.Label("Tag", root, V(900f, 90f), V(0f, 420f), "ADVERTISEMENT", 64f, new Color(1f, 1f, 1f, 0.8f), bold: true);
        MarketingStyle.Label("Title", root, V(960f, 170f), V(0f, 180f), "Placeholder interstitial", 96f, Color.White, bold: true);
        MarketingStyle.Label("Body", root, V(900f, 220f), V(0f, -60f), "A real interstitial ad shows here.\nThe game is paused.", 56f, Color.White, wrap: true);
        var close = MarketingStyle.CloseButton("InterstitialCloseButton", root, 150f, MarketingStyle.Ink);
        MarketingStyle.Pin(close.Object.GetComponent<UIRect>()!, V(1f, 1f), V(-110f, -110f), V(0.5f, 0.5f));
        ad.closeButton = close;
        return canvas.Object;
    }

    private static SceneObject BuildRewarded()
    {
        var canvas = MarketingStyle.CanvasRoot(RewardedName, MarketingStyle.FullScreenAdSortOrder);
        var ad = canvas.Object.AddComponent<DummyRewardedAd>();
        var root = canvas.Transform;
        MarketingStyle.Backdrop("Backdrop", root, Color.FromHex("5F3DC4"));
        MarketingStyle.Label("Tag", root, V(900f, 90f), V(0f, 480f), "REWARDED AD", 64f, new Color(1f, 1f, 1f, 0.8f), bold: true);
        MarketingStyle.Label("Title", root, V(960f, 170f), V(0f, 260f), "Placeholder rewarded ad", 92f, Color.White, bold: true);
        MarketingStyle.Label("Body", root, V(900f, 220f), V(0f, 40f), "Claim to earn the reward.\nClose to leave without it.", 56f, Color.White, wrap: true);
        var claim = MarketingStyle.LabelButton("RewardedClaimButton", root, V(620f, 180f), V(0f, -260f), MarketingStyle.Accept, "CLAIM REWARD", 72f);
        var close = MarketingStyle.CloseButton("RewardedCloseButton", root, 150f, MarketingStyle.Ink);
        MarketingStyle.Pin(close.Object.GetComponent<UIRect>()!, V(1f, 1f), V(-110f, -110f), V(0.5f, 0.5f));
        ad.closeButton = close;
        ad.claimButton = claim;
        return canvas.Object;
    }
}
