/*
 * Drives AdManager with a scripted ad platform and checks the calls it makes, the events it raises
 * and its cooldown and retry timing. The manager creates the platform from the type name in the
 * settings; the tests then play the ad network by calling methods such as Ready or
 * InterstitialClosed on it, and read what reached it from Platform.Calls. Subscribe turns the
 * manager's events into lines of text in _events, so whole sequences can be compared. Waits are
 * played by ticking the rig. xUnit creates a new instance for each test case, so no state carries
 * over.
 */
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order and before the constructor body, so the Debug level and the
    /// capture are in place when the manager logs its creation message.
    /// </summary>
    private readonly LogLevelScope _level = new(LogLevel.Debug);
    private readonly LogCapture _log = Log.Capture();
    /// <summary>
    /// The manager looks the platform up by this name, and taking it from typeof keeps it right
    /// when the class is renamed or moved.
    /// </summary>
    private readonly MarketingRig _rig = new(new Settings { AdPlatformTypeName = typeof(ScriptedAdPlatform).FullName });
    private readonly List<string> _events = new();
    private readonly AdManager _manager;

    public AdManagerTests() => _manager = Subscribe(new AdManager(_rig.Host, _rig.Settings));

    private AdManager Ads => _manager;

    /// <summary>
    /// The cast throws if the manager fell back to its placeholder platform.
    /// </summary>
    private ScriptedAdPlatform Platform => (ScriptedAdPlatform)Ads.Platform!;

    public void Dispose()
    {
        // Released in the reverse order of creation.
        _log.Dispose();
        _level.Dispose();
    }

    [Fact]
    public void ConstructionSetsTheStartMomentAndTheCooldown()
    {
        Assert.Equal(ManagerInitializeTime.SDKInitialize, Ads.InitializeTime);
        Assert.Equal(-1f, Ads.InitializeDelay);
        // Other tests rely on this default of 30 seconds when they tick to just before or just
        // after the end of the cooldown.
        Assert.Equal(30f, Ads.InterstitialCooldown);
        // False here proves that the scripted type was found by its name.
        Assert.False(Ads.IsDummy);
        Assert.False(Ads.IsInitialized);
        Assert.Contains(_log.Messages, m => m.Contains("Ad Manager created.", StringComparison.Ordinal));
    }

    [Fact]
    public void AReadyPlatformLoadsBannerInterstitialAndRewardedInThatOrder()
    {
        // Initialize only starts the platform and hands over the data sharing state. The loads
        // wait until the platform reports that it is ready.
        Ads.Initialize(true, false, DateTime.UnixEpoch);
        Platform.Ready();
        Assert.True(Ads.IsInitialized);
        Assert.Equal(new[] { "Initialize(True)", "LoadBanner", "LoadInterstitial", "LoadRewarded" }, Platform.Calls);
    }

    [Fact]
    public void ADataSharingChangeWhileThePlatformStartsReachesItWhenItIsReady()
    {
        Ads.Initialize(true, false, DateTime.UnixEpoch);
        // A change made during start-up is held back and handed over on Ready, ahead of the loads,
        // so that the first ad requests already follow the new choice. Once the platform is ready,
        // a change goes through at once.
        Ads.DataSharableChanged(false);
        Assert.DoesNotContain("DataSharableChanged(False)", Platform.Calls);
        Platform.Ready();
        Assert.Equal(new[] { "Initialize(True)", "DataSharableChanged(False)", "LoadBanner", "LoadInterstitial", "LoadRewarded" }, Platform.Calls);
        Ads.DataSharableChanged(true);
        Assert.Equal("DataSharableChanged(True)", Platform.Calls[^1]);
    }

    [Fact]
    public void AnUnchangedDataSharingStateIsNotHandedOverAgainWhenReady()
    {
        Ads.Initialize(false, false, DateTime.UnixEpoch);
        // The two changes end at false, the value Initialize already passed on. The manager
        // compares the final state and does not replay the changes.
        Ads.DataSharableChanged(true);
        Ads.DataSharableChanged(false);
        Platform.Ready();
        Assert.DoesNotContain(Platform.Calls, c => c.StartsWith("DataSharableChanged", StringComparison.Ordinal));
    }

    [Fact]
    public void RightAfterCreationAnInterstitialIsRefusedAndTheCallbackRunsAtOnce()
    {
        _rig.Tick();
        var called = 0;
        Ads.ShowInterstitial(() => called++);
        // A refused show still runs its callback, so a game that waits for the ad to end can go
        // on.
        Assert.Equal(1, called);
        Assert.DoesNotContain("ShowInterstitial", Platform.Calls);
        Assert.Contains(_log.Messages, m => m.Contains("Interstitial cooldown not finished.", StringComparison.Ordinal) && m.Contains("seconds remaining.", StringComparison.Ordinal));
        Assert.False(Ads.IsInterstitialAvailable());
    }

    [Fact]
    public void TheCooldownRunsOnUnscaledTimeFromCreation()
    {
        // With the time scale at 0 game time stands still, so the cooldown can only run down on
        // unscaled time.
        _rig.Scene.Time.TimeScale = 0f;
        // The cast drops a part frame, so slightly less than 29.5 seconds may pass. That is why up
        // to 0.6 seconds may remain instead of exactly 0.5.
        _rig.Tick((int)(29.5 / MarketingRig.Frame));
        Ads.ShowInterstitial();
        Assert.DoesNotContain("ShowInterstitial", Platform.Calls);
        Assert.InRange(Ads.InterstitialCooldownLeft, 0.01f, 0.6f);
        // About 30.1 seconds have now passed, just beyond the cooldown of 30.
        _rig.Tick((int)(0.6 / MarketingRig.Frame));
        Assert.True(Ads.InterstitialCooldownLeft < 0);
        Assert.True(Ads.IsInterstitialAvailable());
        Ads.ShowInterstitial();
        Assert.Contains("ShowInterstitial", Platform.Calls);
    }

    [Fact]
    public void WithTheCooldownDiscardedInterstitialsShowBackToBack()
    {
        // The manager consults this setting at the time of the show, so it can be changed after
        // construction.
        _rig.Settings.DiscardInterstitialCooldown = true;
        var closes = 0;
        Ads.ShowInterstitial(() => closes++);
        Platform.InterstitialClosed(true);
        Ads.ShowInterstitial(() => closes++);
        Platform.InterstitialClosed(true);
        Assert.Equal(2, Platform.Calls.Count(c => c == "ShowInterstitial"));
        Assert.Equal(2, closes);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(12.5f, 12.5f, false)]
    [InlineData(-1f, 30f, false)]
    [InlineData(float.NaN, 30f, false)]
    public void SetInterstitialCooldownAcceptsZeroAndMore(float value, float expected, bool passesAtOnce)
    {
        _rig.Tick();
        // A rejected value logs an error and leaves the default of 30 in place.
        Ads.SetInterstitialCooldown(value);
        Assert.Equal(expected, Ads.InterstitialCooldown);
        Assert.Equal(passesAtOnce, Ads.InterstitialCooldownLeft <= 0);
        // Written as a negated comparison because every comparison with NaN is false: value < 0
        // would let NaN through, while this form counts it as rejected.
        var rejected = !(value >= 0);
        Assert.Equal(rejected, _log.Entries.Any(e => e.Level == Tovenrik.Runtime.Diagnostics.LogLevel.Error && e.Message.Contains("must be >= 0.", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void RetryDelaysDoubleUpTo64Seconds(int attempt, float seconds) => Assert.Equal(seconds, AdManager.RetryDelay(attempt));

    [Fact]
    public void FailedInterstitialLoadsAreRetriedAfter24And8SecondsAndASuccessResetsTheDelay()
    {
        Ads.Initialize(true, false, DateTime.UnixEpoch);
        Platform.Ready();
        // Dropping the start-up calls leaves only retries to be counted.
        Platform.Calls.Clear();
        var retries = new List<double>();
        var start = _rig.Scene.Time.TotalTime;
        for (var i = 0; i < 3; i++)
        {
            Platform.InterstitialLoaded(false);
            // The count is taken after the failure is reported, so the next call to be recorded is
            // the retry itself.
            var asked = Platform.Calls.Count;
            _rig.TickUntil("Platform.Calls.Count > asked", () => Platform.Calls.Count > asked, 20);
            retries.Add(Math.Round(_rig.Scene.Time.TotalTime - start, 2));
            start = _rig.Scene.Time.TotalTime;
        }

        // A retry can only fire on a frame, so the measured waits may run slightly over and are
        // rounded to whole seconds.
        Assert.Equal(new[] { 2.0, 4.0, 8.0 }, retries.Select(r => Math.Round(r)));
        Assert.Equal(3, Ads.InterstitialRetryAttempt);
        Assert.Contains(_log.Messages, m => m.Contains("Retrying interstitial load in 8 seconds. Retry attempt no 3.", StringComparison.Ordinal));
        Platform.InterstitialLoaded(true);
        // A successful load resets the attempt count, which is why the next failure waits 2
        // seconds again and not 16.
        Assert.Equal(0, Ads.InterstitialRetryAttempt);
        Platform.InterstitialLoaded(false);
        Assert.Contains(_log.Messages, m => m.Contains("Retrying interstitial load in 2 seconds. Retry attempt no 1.", StringComparison.Ordinal));
    }

    [Fact]
    public void RetriesWaitOnGameTimeAndHoldWhileTimeIsStopped()
    {
        // The platform is connected when the manager is built, so its reports are handled here
        // without a call to Initialize.
        Platform.RewardedLoaded(false);
        _rig.Scene.Time.TimeScale = 0f;
        // Unlike the cooldown, a retry waits on scaled game time, so these 300 frames bring it no
        // closer.
        _rig.Tick(300);
        Assert.DoesNotContain("LoadRewarded", Platform.Calls);
        _rig.Scene.Time.TimeScale = 1f;
        _rig.TickUntil("Platform.Calls.Contains('LoadRewarded')", () => Platform.Calls.Contains("LoadRewarded"), 3);
        Assert.Equal(1, Ads.RewardedRetryAttempt);
        Platform.RewardedLoaded(true);
        Assert.Equal(0, Ads.RewardedRetryAttempt);
        Assert.Contains("RewardedLoaded(Scripted,R)", _events);
    }

    [Fact]
    public void ALoadedBannerIsShownAtOnceAndAFailedOneStaysAbsent()
    {
        Platform.BannerLoaded(false);
        Assert.Empty(_events);
        Assert.DoesNotContain("ShowBanner", Platform.Calls);
        Platform.BannerLoaded(true);
        // The manager calls ShowBanner by itself, but BannerShowed is missing because the scripted
        // platform has not reported the banner as shown.
        Assert.Equal(new[] { "BannerLoaded(Scripted,B)" }, _events);
        Assert.Equal(new[] { "ShowBanner" }, Platform.Calls);
        Ads.HideBanner();
        Assert.Equal("HideBanner", Platform.Calls[^1]);
        Assert.Equal(42f, Ads.GetBannerHeight());
    }

    [Fact]
    public void AMissedInterstitialCallsBackAndReportsNotReadyWithoutRestartingOrReloading()
    {
        _rig.Settings.DiscardInterstitialCooldown = true;
        var called = 0;
        Ads.ShowInterstitial(() => called++);
        var cooldownBefore = Ads.InterstitialCooldownLeft;
        Platform.InterstitialMissed();
        Assert.Equal(1, called);
        // A miss means that no ad was ready to show. It is reported with the reason NotReady, and
        // the manager asks for no new load, unlike after a close.
        Assert.Equal(new[] { "InterstitialShowFailed(Scripted,I,NotReady)" }, _events);
        Assert.DoesNotContain("LoadInterstitial", Platform.Calls);
        Assert.Equal(cooldownBefore, Ads.InterstitialCooldownLeft);
    }

    [Theory]
    [InlineData(true, new[] { "InterstitialShowed(Scripted,I)" })]
    [InlineData(false, new[] { "InterstitialShowed(Scripted,I)", "InterstitialShowFailed(Scripted,I,DisplayFailed)" })]
    public void AClosedInterstitialRestartsTheCooldownCallsBackAndReloads(bool success, string[] expected)
    {
        _rig.Settings.DiscardInterstitialCooldown = true;
        // Time has to pass first, or a restarted cooldown could not be told from one that is still
        // running.
        _rig.Tick(640);
        var order = new List<string>();
        Ads.ShowInterstitial(() => order.Add("callback"));
        Ads.OnInterstitialShowFailed += (_, _, _) => order.Add("failed");
        Platform.InterstitialShown();
        // Showing the ad leaves the cooldown running; it restarts when the ad closes.
        Assert.True(Ads.InterstitialCooldownLeft < 25f);
        Platform.InterstitialClosed(success);
        Assert.InRange(Ads.InterstitialCooldownLeft, 29.9f, 30f);
        Assert.Equal(expected, _events);
        Assert.Equal("LoadInterstitial", Platform.Calls[^1]);
        // On a failed show the callback runs before the event is raised, so event handlers see the
        // game already moved on.
        Assert.Equal(success ? new[] { "callback" } : new[] { "callback", "failed" }, order);

        // The stored callback is kept: a later close runs it again.
        Platform.InterstitialClosed(true);
        // After a success the list held one entry and now has 2. After a failure it held two, and
        // this successful close adds only the callback, which makes 3.
        Assert.Equal(success ? 2 : 3, order.Count);
    }

    [Fact]
    public void ARefusedInterstitialLeavesTheStoredCallbackAlone()
    {
        _rig.Settings.DiscardInterstitialCooldown = true;
        var first = 0;
        var second = 0;
        Ads.ShowInterstitial(() => first++);
        _rig.Settings.DiscardInterstitialCooldown = false;
        // The cooldown is running again, so the next show is refused. Its callback runs at once
        // and is not stored, and the close below still reaches the first one.
        Ads.ResetInterstitialCooldown();
        Ads.ShowInterstitial(() => second++);
        Assert.Equal(1, second);
        Platform.InterstitialClosed(true);
        Assert.Equal(1, first);
        Assert.Equal(1, second);
    }

    [Theory]
    [InlineData(true, true, true, new[] { "RewardedRewardEarned(Scripted,R,shop)" })]
    [InlineData(true, false, false, new string[0])]
    [InlineData(false, false, false, new[] { "RewardedShowFailed(Scripted,R,shop,DisplayFailed)" })]
    [InlineData(false, true, false, new[] { "RewardedShowFailed(Scripted,R,shop,DisplayFailed)" })]
    public void AClosedRewardedAdCallsBackWithTheRewardAndReloads(bool success, bool earned, bool restartsCooldown, string[] expected)
    {
        _rig.Tick(640);
        bool? got = null;
        Ads.ShowRewarded(r => got = r, "shop");
        var before = Ads.InterstitialCooldownLeft;
        Platform.RewardedClosed(success, earned);
        // The callback receives the earned flag as the platform gave it, even when the show
        // failed: the last case passes true along with a DisplayFailed event. The reward event and
        // the cooldown restart need both success and reward.
        Assert.Equal(earned, got);
        Assert.Equal(expected, _events);
        Assert.Equal("LoadRewarded", Platform.Calls[^1]);
        Assert.Equal(restartsCooldown, Ads.InterstitialCooldownLeft > before);
    }

    [Fact]
    public void ARewardedAdThatEarnedItsRewardMakesTheNextInterstitialWait()
    {
        // More than the 30 seconds of the cooldown, so the refusal below can only come from the
        // restart by the rewarded ad.
        _rig.Tick((int)(31 / MarketingRig.Frame));
        Assert.True(Ads.IsInterstitialAvailable());
        Ads.ShowRewarded(null, "x");
        Platform.RewardedClosed(true, true);
        var called = false;
        Ads.ShowInterstitial(() => called = true);
        Assert.True(called);
        Assert.DoesNotContain("ShowInterstitial", Platform.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissedRewardedAdTellsTheUserWhenTheSettingsSaySo(bool tell)
    {
        _rig.Settings.ShowInfoForUnavailableRewarded = tell;
        var messages = new List<string>();
        Ads.OnShowUserMessage += messages.Add;
        bool? got = null;
        Ads.ShowRewarded(r => got = r);
        Platform.RewardedMissed();
        // The callback gets false with either setting; only the message to the user depends on it.
        Assert.False(got);
        Assert.Equal(tell ? new[] { "No ads available yet" } : Array.Empty<string>(), messages);
        // No origin was given, which leaves the empty place between the two commas.
        Assert.Equal(new[] { "RewardedShowFailed(Scripted,R,,NotReady)" }, _events);
    }

    [Fact]
    public void EveryEventCarriesThePlatformIdOfTheMomentAndTheRewardedOrigin()
    {
        // The origin is kept from this call and added to the later show, click and impression
        // events. Load events carry none.
        Ads.ShowRewarded(null, "menu");
        Platform.LoadRequests();
        // The id changes between events, so a manager that had stored it at the start would still
        // report Scripted below.
        Platform.SetId("Renamed");
        Platform.Clicks();
        Platform.InterstitialShown();
        Platform.RewardedShown();
        Platform.Impression(AdType.Banner);
        Platform.Impression(AdType.Interstitial);
        Platform.Impression(AdType.Rewarded);
        Assert.Equal(
            new[]
            {
                "BannerLoadRequested(Scripted,B)", "InterstitialLoadRequested(Scripted,I)", "RewardedLoadRequested(Scripted,R)",
                "BannerClicked(Renamed,B)", "InterstitialClicked(Renamed,I)", "RewardedClicked(Renamed,R,menu)",
                "InterstitialShowed(Renamed,I)", "RewardedShowed(Renamed,R,menu)",
                "BannerImpression(Renamed,B,Banner)", "InterstitialImpression(Renamed,I,Interstitial)", "RewardedImpression(Renamed,R,menu,Rewarded)",
            },
            _events);
    }

    [Fact]
    public void TheRewardedFlagsFollowTheShow()
    {
        Assert.False(Platform.IsRewardedActive);
        Platform.RewardedStart();
        Assert.True(Platform.IsRewardedActive);
        Assert.False(Platform.EarnedNow);
        Platform.Earn();
        Assert.True(Platform.EarnedNow);
        Platform.RewardedClosed(true, true);
        // Closing clears both flags, so a reward cannot carry over to the next ad.
        Assert.False(Platform.IsRewardedActive);
        Assert.False(Platform.EarnedNow);
    }

    [Theory]
    [InlineData("No.Such.AdPlatform")]
    [InlineData("Tovenrik.MarketingSDK.Settings")]
    [InlineData(null)]
    public void ANameThatGivesNoAdPlatformFallsBackToThePlaceholder(string? name)
    {
        _rig.Settings.AdPlatformTypeName = name;
        // The type name is used during construction, so a changed name needs a new manager. The
        // cases are a type that does not exist, one that is no ad platform, and no name.
        var ads = new AdManager(_rig.Host, _rig.Settings);
        Assert.True(ads.IsDummy);
        Assert.Equal(AdManager.DummyPlatformTypeName, ads.Platform!.GetType().FullName);
    }

    [Theory]
    [InlineData(2048, 1536, 264f, true)]
    [InlineData(1920, 1080, 440f, false)]
    [InlineData(1536, 2048, 264f, true)]
    [InlineData(799, 600, 50f, false)]
    [InlineData(1280, 800, 0f, false)]
    public void IsTabletTakesTheLongerSideAndTheDiagonalInInches(int width, int height, float dpi, bool tablet) =>
        Assert.Equal(tablet, AdPlatformBase.IsTablet(width, height, dpi, isMobile: true));

    [Fact]
    public void IsTabletIsFalseOffThePhonePlatforms() => Assert.False(AdPlatformBase.IsTablet(2048, 1536, 264f, isMobile: false));

    /// <summary>
    /// Each line is the event name without its On, then the arguments in order, with impressions
    /// reduced to their ad type. The same manager is returned so that the constructor can create,
    /// subscribe and assign in one expression.
    /// </summary>
    private AdManager Subscribe(AdManager ads)
    {
        ads.OnBannerLoadRequested += (p, u) => _events.Add($"BannerLoadRequested({p},{u})");
        ads.OnBannerLoaded += (p, u) => _events.Add($"BannerLoaded({p},{u})");
        ads.OnBannerShowed += (p, u) => _events.Add($"BannerShowed({p},{u})");
        ads.OnBannerClicked += (p, u) => _events.Add($"BannerClicked({p},{u})");
        ads.OnBannerImpression += (p, u, i) => _events.Add($"BannerImpression({p},{u},{i.AdType})");
        ads.OnInterstitialLoadRequested += (p, u) => _events.Add($"InterstitialLoadRequested({p},{u})");
        ads.OnInterstitialLoaded += (p, u) => _events.Add($"InterstitialLoaded({p},{u})");
        ads.OnInterstitialShowed += (p, u) => _events.Add($"InterstitialShowed({p},{u})");
        ads.OnInterstitialShowFailed += (p, u, r) => _events.Add($"InterstitialShowFailed({p},{u},{r})");
        ads.OnInterstitialClicked += (p, u) => _events.Add($"InterstitialClicked({p},{u})");
        ads.OnInterstitialImpression += (p, u, i) => _events.Add($"InterstitialImpression({p},{u},{i.AdType})");
        ads.OnRewardedLoadRequested += (p, u) => _events.Add($"RewardedLoadRequested({p},{u})");
        ads.OnRewardedLoaded += (p, u) => _events.Add($"RewardedLoaded({p},{u})");
        ads.OnRewardedShowed += (p, u, o) => _events.Add($"RewardedShowed({p},{u},{o})");
        ads.OnRewardedShowFailed += (p, u, o, r) => _events.Add($"RewardedShowFailed({p},{u},{o},{r})");
        ads.OnRewardedClicked += (p, u, o) => _events.Add($"RewardedClicked({p},{u},{o})");
        ads.OnRewardedRewardEarned += (p, u, o) => _events.Add($"RewardedRewardEarned({p},{u},{o})");
        ads.OnRewardedImpression += (p, u, o, i) => _events.Add($"RewardedImpression({p},{u},{o},{i.AdType})");
        return ads;
    }
}
