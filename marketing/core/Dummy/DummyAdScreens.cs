using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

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
/// What the full-screen placeholder ads share: the screen covers everything and stops game time while it is up, and
/// puts back the time scale it found when it closes; its close button closes it.
/// </summary>
public abstract class DummyFullScreenAd : Component
{
    /// <summary>Closes the screen.</summary>
    public Button? closeButton;

    private float? timeScaleBefore;

    /// <summary>Whether the screen is up.</summary>
    public bool IsShowing => Object.ActiveSelf;

    protected override void OnCreate()
    {
        if (closeButton is not null)
        {
            closeButton.OnClick += Close;
        }

        Object.SetActive(false);
    }

    /// <summary>Shows the screen and stops game time (the time scale found is kept until <see cref="Hide"/>).</summary>
    protected void Show()
    {
        Object.SetActive(true);
        timeScaleBefore ??= Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
    }

    /// <summary>
    /// Puts back the time scale found when the screen went up, and hides it; a press on a screen that is not up leaves
    /// the time scale alone.
    /// </summary>
    protected void Hide()
    {
        if (timeScaleBefore is { } scale)
        {
            Scene.Time.TimeScale = scale;
        }

        timeScaleBefore = null;
        Object.SetActive(false);
    }

    /// <summary>The close button was pressed.</summary>
    protected abstract void Close();
}

/// <summary>
/// The placeholder interstitial: covers the screen and stops game time until its close button is pressed, then puts
/// back the time scale it found.
/// </summary>
public sealed class DummyInterstitialAd : DummyFullScreenAd
{
    private Action? _closeCallback;

    /// <summary>Shows the screen and stops game time; <paramref name="closeCallback"/> runs when it closes.</summary>
    public void ShowAd(Action? closeCallback)
    {
        _closeCallback = closeCallback;
        Show();
    }

    protected override void Close()
    {
        Hide();
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke();
    }
}

/// <summary>
/// The placeholder rewarded ad: covers the screen and stops game time; close reports no reward, claim reports the
/// reward. Either puts back the time scale it found.
/// </summary>
public sealed class DummyRewardedAd : DummyFullScreenAd
{
    /// <summary>Closes the screen with the reward.</summary>
    public Button? claimButton;

    private Action<bool>? _closeCallback;

    /// <summary>Shows the screen and stops game time; <paramref name="closeCallback"/> receives whether the reward was claimed.</summary>
    public void ShowAd(Action<bool>? closeCallback)
    {
        _closeCallback = closeCallback;
        Show();
    }

    protected override void OnCreate()
    {
        if (claimButton is not null)
        {
            claimButton.OnClick += Claim;
        }

        base.OnCreate();
    }

    protected override void Close() => Finish(false);

    private void Claim() => Finish(true);

    private void Finish(bool earned)
    {
        Hide();
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke(earned);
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
        var ad = FullScreenAd<DummyInterstitialAd>(InterstitialName, MarketingStyle.AdBlue);
        var root = ad.Transform;
        Texts(root, ("ADVERTISEMENT", 420f), ("Placeholder interstitial", 180f), 96f, ("A real interstitial ad shows here.\nThe game is paused.", -60f));
        ad.closeButton = CornerClose("InterstitialCloseButton", root);
        return ad.Object;
    }

    private static SceneObject BuildRewarded()
    {
        var ad = FullScreenAd<DummyRewardedAd>(RewardedName, Color.FromHex("5F3DC4"));
        var root = ad.Transform;
        Texts(root, ("REWARDED AD", 480f), ("Placeholder rewarded ad", 260f), 92f, ("Claim to earn the reward.\nClose to leave without it.", 40f));
        var claim = MarketingStyle.LabelButton("RewardedClaimButton", root, V(620f, 180f), V(0f, -260f), MarketingStyle.Accept, "CLAIM REWARD", 72f);
        ad.closeButton = CornerClose("RewardedCloseButton", root);
        ad.claimButton = claim;
        return ad.Object;
    }

    // A full-screen ad's canvas root, carrying its component, over a backdrop of one colour.
    private static T FullScreenAd<T>(string name, Color backdrop)
        where T : Component, new()
    {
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
        MarketingStyle.Pin(close.Object.GetComponent<UIRect>()!, V(1f, 1f), V(-110f, -110f), V(0.5f, 0.5f));
        return close;
    }
}
