/*
 * Checks how an AdManager behaves when the dummy ad platform serves its ads: the events it raises,
 * the callbacks it runs, and what happens to the screens and the time scale. The constructor
 * builds the rig, settings and manager, then turns five manager events into strings in one shared
 * list, so tests can compare texts and order. Apart from the banner height theory, the tests call
 * Initialize first, and those that inspect a placeholder screen also tick the rig once before
 * using it.
 */
using Tovenrik.MarketingSDK.Dummy.Ads;

namespace Tovenrik.MarketingSDK.Tests.Ads;

public sealed class DummyAdTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this scope is already open while the
    /// rig and manager are built. xUnit creates a new instance for each test and disposes it
    /// afterwards, which ends the scope.
    /// </summary>
    private readonly LogLevelScope level = new(LogLevel.Warning);
    private readonly MarketingRig rig;
    private readonly AdManager ads;
    private readonly List<string> events = new();

    public DummyAdTests()
    {
        rig = new MarketingRig(PlaceholderSettings(showAds: true));
        // Interstitials are shown soon after Initialize, so a cooldown must not get in the way of
        // the show under test.
        rig.Settings.DiscardInterstitialCooldown = true;
        ads = new AdManager(rig.Host, rig.Settings);
        ads.OnBannerShowed += (p, u) => events.Add($"BannerShowed({p},{u})");
        ads.OnInterstitialShowed += (p, u) => events.Add($"InterstitialShowed({p},{u})");
        // Failures go into the same list, so an unexpected one also breaks the exact list
        // comparisons.
        ads.OnInterstitialShowFailed += (p, u, r) => events.Add($"InterstitialShowFailed({p},{u},{r})");
        ads.OnRewardedShowed += (p, u, o) => events.Add($"RewardedShowed({p},{u},{o})");
        ads.OnRewardedRewardEarned += (p, u, o) => events.Add($"RewardedRewardEarned({p},{u},{o})");
    }

    /// <summary>
    /// Looked up at each use because the tests expect the screens only after Initialize. The cast
    /// makes a test fail if the manager picked another kind of platform.
    /// </summary>
    private DummyAdPlatform Platform => (DummyAdPlatform)ads.Platform!;

    public void Dispose() => level.Dispose();

    /// <summary>
    /// All three templates are filled in whatever showAds says, so a missing screen comes from the
    /// flag and not from a missing template.
    /// </summary>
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
        // Changed after the manager was built but before Initialize, so the test relies on the
        // flag being read later than construction.
        rig.Settings.ShowDummyAds = false;
        ads.Initialize(true, false, DateTime.UnixEpoch);
        Assert.True(ads.IsInitialized);
        Assert.True(ads.IsDummy);
        Assert.Null(Platform.InterstitialScreen);
        var closed = 0;
        // No tick follows, so the callback has to run inside the ShowInterstitial call itself.
        ads.ShowInterstitial(() => closed++);
        Assert.Equal(1, closed);
        // Nullable, so a callback that did not run (null) differs from one that reported false;
        // Assert.True fails on both.
        bool? reward = null;
        ads.ShowRewarded(r => reward = r, "menu");
        Assert.True(reward);
        // The banner entry comes first although the test asks for no banner: Initialize alone
        // brings it up. Only the rewarded entries carry the origin "menu".
        Assert.Equal(
            new[] { "BannerShowed(Dummy,DummyBanner)", "InterstitialShowed(Dummy,DummyInterstitial)", "RewardedShowed(Dummy,DummyRewarded,menu)", "RewardedRewardEarned(Dummy,DummyRewarded,menu)" },
            events);
    }

    [Fact]
    public void ThePlaceholderBannerLoadsAndAppearsOnceThePlatformIsReady()
    {
        ads.Initialize(true, false, DateTime.UnixEpoch);
        rig.Tick();
        var banner = Platform.BannerScreen!;
        Assert.True(banner.Object.ActiveSelf);
        Assert.Equal(150f, banner.backgroundImage!.Rect.SizeDelta.Y);
        Assert.Contains("BannerShowed(Dummy,DummyBanner)", events);
        ads.HideBanner();
        Assert.False(banner.Object.ActiveSelf);
        // Showing again with 0 must leave the background at the 150 it had before, not shrink it
        // to nothing.
        banner.ShowAd(0f);
        Assert.Equal(150f, banner.backgroundImage!.Rect.SizeDelta.Y);
        Assert.False(banner.backgroundImage.PointerTarget);
    }

    /// <summary>
    /// Each expected height is 50 or 90 times dpi / 160. At 320 dpi, 540x960 shrinks to 270x480 and
    /// gives 50 * 2 = 100; at 160 dpi the same pixels stay 540x960 and give 90 * 1. The last row is
    /// 90 * 1.65 = 148.5. The choice thus depends on the size after dividing by density, not on raw
    /// pixels.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 320f, 100f)]
    [InlineData(400, 700, 160f, 50f)]
    [InlineData(540, 960, 160f, 90f)]
    [InlineData(2048, 1536, 264f, 148.5f)]
    public void TheBannerHeightIsItsSizeAtTheScreenDensity(int width, int height, float dpi, float expected)
    {
        rig.Scene.Screen.Width = width;
        rig.Scene.Screen.Height = height;
        rig.Scene.Screen.Dpi = dpi;
        Assert.Equal(expected, ads.GetBannerHeight(), 3);
    }

    [Fact]
    public void TheInterstitialCoversTheScreenAndStopsTimeUntilItsCloseButtonIsClicked()
    {
        ads.Initialize(true, false, DateTime.UnixEpoch);
        rig.Tick();
        // A value other than 1 shows that closing restores what was found, not a fixed normal
        // speed.
        rig.Scene.Time.TimeScale = 0.5f;
        var closed = 0;
        ads.ShowInterstitial(() => closed++);
        var screen = Platform.InterstitialScreen!;
        Assert.True(screen.IsShowing);
        Assert.Equal(0f, rig.Scene.Time.TimeScale);
        // Ten ticks without a click must not close the ad.
        rig.Tick(10);
        Assert.Equal(0, closed);
        rig.Click(screen.closeButton!);
        Assert.False(screen.IsShowing);
        Assert.Equal(1, closed);
        Assert.Equal(0.5f, rig.Scene.Time.TimeScale);
        Assert.DoesNotContain(events, e => e.StartsWith("InterstitialShowFailed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("claim", true)]
    [InlineData("close", false)]
    public void TheRewardedScreenReportsTheRewardOnlyWhenClaimed(string button, bool earned)
    {
        ads.Initialize(true, false, DateTime.UnixEpoch);
        rig.Tick();
        // Starts as null so that closing without a reward has to report false actively; a callback
        // left out would fail the comparison.
        bool? got = null;
        ads.ShowRewarded(r => got = r, "shop");
        var screen = Platform.RewardedScreen!;
        Assert.True(screen.IsShowing);
        Assert.True(Platform.IsRewardedActive);
        Assert.Equal(0f, rig.Scene.Time.TimeScale);
        rig.Click(button == "claim" ? screen.claimButton! : screen.closeButton!);
        Assert.Equal(earned, got);
        Assert.False(screen.IsShowing);
        Assert.False(Platform.IsRewardedActive);
        Assert.Equal(1f, rig.Scene.Time.TimeScale);
        Assert.Equal(earned, events.Contains("RewardedRewardEarned(Dummy,DummyRewarded,shop)"));
    }

    [Fact]
    public void ASecondPressAfterClosingFindsNoCallbackAndLeavesTheTimeScaleAlone()
    {
        ads.Initialize(true, false, DateTime.UnixEpoch);
        rig.Tick();
        var closed = 0;
        ads.ShowInterstitial(() => closed++);
        var screen = Platform.InterstitialScreen!;
        screen.closeButton!.Press();
        // The first press has already restored the scale. Setting it to 0 by hand makes a second
        // restore visible, as it would overwrite this value.
        rig.Scene.Time.TimeScale = 0f;
        screen.closeButton.Press();
        Assert.Equal(1, closed);
        Assert.Equal(0f, rig.Scene.Time.TimeScale);
        Assert.False(screen.IsShowing);
    }

    [Fact]
    public void ASecondShowWhileUpKeepsTheTimeScaleFoundFirst()
    {
        ads.Initialize(true, false, DateTime.UnixEpoch);
        rig.Tick();
        rig.Scene.Time.TimeScale = 2f;
        var screen = Platform.InterstitialScreen!;
        // The first call finds 2 and stops time. If the second call saved the scale again it would
        // save 0, and closing would leave time stopped. The null callback must also survive the
        // close.
        screen.ShowAd(null);
        screen.ShowAd(null);
        screen.closeButton!.Press();
        Assert.Equal(2f, rig.Scene.Time.TimeScale);
    }

    [Fact]
    public void EveryLoadSucceedsAndEveryFormatIsAvailable()
    {
        var loaded = new List<string>();
        // Subscribed before Initialize because the loads are reported during that call, without a
        // tick.
        ads.OnInterstitialLoaded += (p, u) => loaded.Add(u);
        ads.OnRewardedLoaded += (p, u) => loaded.Add(u);
        ads.OnBannerLoaded += (p, u) => loaded.Add(u);
        ads.Initialize(true, false, DateTime.UnixEpoch);
        Assert.Equal(new[] { "DummyBanner", "DummyInterstitial", "DummyRewarded" }, loaded);
        Assert.True(ads.IsInterstitialAvailable());
        Assert.True(ads.IsRewardedAvailable());
    }
}
