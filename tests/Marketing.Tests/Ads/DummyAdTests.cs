/*
 * Exercises the placeholder ad platform that AdManager falls back to, both with its own screens
 * and without them. PlaceholderSettings supplies the screen templates but names no ad platform, so
 * the manager ends up with DummyAdPlatform. Most tests call Initialize, open an ad through the
 * manager and work the buttons on its screen; the outcome comes back through the callback, the
 * recorded events and the time scale of the scene.
 */
using Tovenrik.MarketingSDK.Dummy.Ads;

namespace Tovenrik.MarketingSDK.Tests.Ads;

public sealed class DummyAdTests : IDisposable
{
    private readonly LogLevelScope _level = new(LogLevel.Warning);
    private readonly MarketingRig _rig;
    private readonly AdManager _ads;
    private readonly List<string> _events = new();

    public DummyAdTests()
    {
        _rig = new MarketingRig(PlaceholderSettings(showAds: true));
        // The tests show interstitials right after creation, when the cooldown would refuse them.
        _rig.Settings.DiscardInterstitialCooldown = true;
        _ads = new AdManager(_rig.Host, _rig.Settings);
        _ads.OnBannerShowed += (p, u) => _events.Add($"BannerShowed({p},{u})");
        _ads.OnInterstitialShowed += (p, u) => _events.Add($"InterstitialShowed({p},{u})");
        _ads.OnInterstitialShowFailed += (p, u, r) => _events.Add($"InterstitialShowFailed({p},{u},{r})");
        _ads.OnRewardedShowed += (p, u, o) => _events.Add($"RewardedShowed({p},{u},{o})");
        _ads.OnRewardedRewardEarned += (p, u, o) => _events.Add($"RewardedRewardEarned({p},{u},{o})");
    }

    private DummyAdPlatform Platform => (DummyAdPlatform)_ads.Platform!;

    public void Dispose() => _level.Dispose();

    public static Settings PlaceholderSettings(bool showAds) => new()
    {
        SDKConfigs = new SDKConfigs(),
        ShowDummyAds = showAds,
        DummyBannerAdTemplate = DummyAdTemplates.Banner(),
        DummyInterstitialAdTemplate = DummyAdTemplates.Interstitial(),
        DummyRewardedAdTemplate = DummyAdTemplates.Rewarded(),
    };

    [Fact]
    public void WithoutPlaceholderScreensShowsFinishWithinTheCall()
    {
        // The setting is changed after the manager is built but before Initialize, and that is
        // early enough for no screen to be made.
        _rig.Settings.ShowDummyAds = false;
        _ads.Initialize(true, false, DateTime.UnixEpoch);
        Assert.True(_ads.IsInitialized);
        Assert.True(_ads.IsDummy);
        Assert.Null(Platform.InterstitialScreen);
        var closed = 0;
        _ads.ShowInterstitial(() => closed++);
        // No tick lies between the show and this check, so the callback ran inside the call.
        Assert.Equal(1, closed);
        bool? reward = null;
        _ads.ShowRewarded(r => reward = r, "menu");
        // With no screen to claim or close, the reward is granted.
        Assert.True(reward);
        Assert.Equal(
            new[] { "BannerShowed(Dummy,DummyBanner)", "InterstitialShowed(Dummy,DummyInterstitial)", "RewardedShowed(Dummy,DummyRewarded,menu)", "RewardedRewardEarned(Dummy,DummyRewarded,menu)" },
            _events);
    }

    [Fact]
    public void ThePlaceholderBannerLoadsAndAppearsOnceThePlatformIsReady()
    {
        _ads.Initialize(true, false, DateTime.UnixEpoch);
        _rig.Tick();
        var banner = Platform.BannerScreen!;
        Assert.True(banner.Object.ActiveSelf);
        Assert.Equal(150f, banner.backgroundImage!.Rect.SizeDelta.Y);
        Assert.Contains("BannerShowed(Dummy,DummyBanner)", _events);
        _ads.HideBanner();
        Assert.False(banner.Object.ActiveSelf);
        // A height of 0 does not collapse the banner, which stays at 150.
        banner.ShowAd(0f);
        Assert.Equal(150f, banner.backgroundImage!.Rect.SizeDelta.Y);
        // The banner must not catch clicks meant for the game beneath it.
        Assert.False(banner.backgroundImage.PointerTarget);
    }

    [Theory]
    [InlineData(540, 960, 320f, 100f)]
    [InlineData(400, 700, 160f, 50f)]
    [InlineData(540, 960, 160f, 90f)]
    [InlineData(2048, 1536, 264f, 148.5f)]
    public void TheBannerHeightIsItsSizeAtTheScreenDensity(int width, int height, float dpi, float expected)
    {
        _rig.Scene.Screen.Width = width;
        _rig.Scene.Screen.Height = height;
        _rig.Scene.Screen.Dpi = dpi;
        // The results fit 50 units on a phone and 90 on a tablet, scaled by dpi / 160: 90 * 264 /
        // 160 = 148.5. The size of 540 by 960 is a tablet at 160 dpi, where the diagonal is 6.9
        // inches, but a phone at 320, where it is 3.4.
        Assert.Equal(expected, _ads.GetBannerHeight(), 3);
    }

    [Fact]
    public void TheInterstitialCoversTheScreenAndStopsTimeUntilItsCloseButtonIsClicked()
    {
        _ads.Initialize(true, false, DateTime.UnixEpoch);
        _rig.Tick();
        // A value other than 1 shows that closing restores the scale it found and does not just
        // reset it to normal.
        _rig.Scene.Time.TimeScale = 0.5f;
        var closed = 0;
        _ads.ShowInterstitial(() => closed++);
        var screen = Platform.InterstitialScreen!;
        Assert.True(screen.IsShowing);
        Assert.Equal(0f, _rig.Scene.Time.TimeScale);
        // The screen does not close by itself; it waits for the click.
        _rig.Tick(10);
        Assert.Equal(0, closed);
        _rig.Click(screen.closeButton!);
        Assert.False(screen.IsShowing);
        Assert.Equal(1, closed);
        Assert.Equal(0.5f, _rig.Scene.Time.TimeScale);
        Assert.DoesNotContain(_events, e => e.StartsWith("InterstitialShowFailed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("claim", true)]
    [InlineData("close", false)]
    public void TheRewardedScreenReportsTheRewardOnlyWhenClaimed(string button, bool earned)
    {
        _ads.Initialize(true, false, DateTime.UnixEpoch);
        _rig.Tick();
        bool? got = null;
        _ads.ShowRewarded(r => got = r, "shop");
        var screen = Platform.RewardedScreen!;
        Assert.True(screen.IsShowing);
        Assert.True(Platform.IsRewardedActive);
        Assert.Equal(0f, _rig.Scene.Time.TimeScale);
        _rig.Click(button == "claim" ? screen.claimButton! : screen.closeButton!);
        // Both buttons close the screen and restore time. They differ only in the reward handed to
        // the callback and in the event raised for it.
        Assert.Equal(earned, got);
        Assert.False(screen.IsShowing);
        Assert.False(Platform.IsRewardedActive);
        Assert.Equal(1f, _rig.Scene.Time.TimeScale);
        Assert.Equal(earned, _events.Contains("RewardedRewardEarned(Dummy,DummyRewarded,shop)"));
    }

    [Fact]
    public void ASecondPressAfterClosingFindsNoCallbackAndLeavesTheTimeScaleAlone()
    {
        _ads.Initialize(true, false, DateTime.UnixEpoch);
        _rig.Tick();
        var closed = 0;
        _ads.ShowInterstitial(() => closed++);
        var screen = Platform.InterstitialScreen!;
        screen.closeButton!.Press();
        // Stands for a game that pauses itself after the ad. A second press that restored the
        // scale again would set it back to 1 and end that pause.
        _rig.Scene.Time.TimeScale = 0f;
        screen.closeButton.Press();
        Assert.Equal(1, closed);
        Assert.Equal(0f, _rig.Scene.Time.TimeScale);
        Assert.False(screen.IsShowing);
    }

    [Fact]
    public void ASecondShowWhileUpKeepsTheTimeScaleFoundFirst()
    {
        _ads.Initialize(true, false, DateTime.UnixEpoch);
        _rig.Tick();
        _rig.Scene.Time.TimeScale = 2f;
        var screen = Platform.InterstitialScreen!;
        screen.ShowAd(null);
        // The first show has already set the scale to 0. Saving it again here would make the close
        // restore 0 and leave the game frozen.
        screen.ShowAd(null);
        screen.closeButton!.Press();
        Assert.Equal(2f, _rig.Scene.Time.TimeScale);
    }

    [Fact]
    public void EveryLoadSucceedsAndEveryFormatIsAvailable()
    {
        var loaded = new List<string>();
        // Subscribed before Initialize because the placeholder loads finish within that call, with
        // no tick needed.
        _ads.OnInterstitialLoaded += (p, u) => loaded.Add(u);
        _ads.OnRewardedLoaded += (p, u) => loaded.Add(u);
        _ads.OnBannerLoaded += (p, u) => loaded.Add(u);
        _ads.Initialize(true, false, DateTime.UnixEpoch);
        Assert.Equal(new[] { "DummyBanner", "DummyInterstitial", "DummyRewarded" }, loaded);
        Assert.True(_ads.IsInterstitialAvailable());
        Assert.True(_ads.IsRewardedAvailable());
    }
}
