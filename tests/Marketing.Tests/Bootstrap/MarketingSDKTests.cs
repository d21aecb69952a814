/*
 * Tests the MarketingSDK bootstrap from its first frame to its end: when managers start, how
 * consent decides data sharing, what is kept between sessions, and how ad reports reach analytics
 * and attribution. A test usually prepares a store or settings, creates a BootstrapRig, calls
 * Start, subscribes to events and then ticks frames, since the managers start at fixed frames and
 * not inside Start. Assertions read the recording platforms, the store or captured log messages.
 * Several tests change process-wide state such as remote values or the settings folder, and put it
 * back in a finally block.
 */
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.MarketingSDK.Tests.Bootstrap;

public sealed class MarketingSDKTests
{
    /// <summary>
    /// Notes the frame at the moment each start is announced. It has to be called before the first
    /// Tick, or early starts would be missing from the list.
    /// </summary>
    private static List<(string Manager, long Frame, bool DataSharable)> RecordStarts(BootstrapRig rig, MarketingSDK sdk)
    {
        var starts = new List<(string, long, bool)>();
        sdk.OnManagerInitialized += (m, shared) => starts.Add((m.GetType().Name, rig.Scene.Time.FrameCount, shared));
        return starts;
    }

    [Fact]
    public void ManagersStartOnTheirFramesWithTheDataSharingStateOfTheirStart()
    {
        using var rig = new BootstrapRig();
        var sdk = rig.Start();
        var starts = RecordStarts(rig, sdk);
        var consent = new List<(long Frame, ConsentStatus Status, bool Shared)>();
        sdk.OnConsentResult += (status, shared) => consent.Add((rig.Scene.Time.FrameCount, status, shared));

        // Goes past frame 65, where remote configuration starts: frame 1 plus 64 frames of 1/64 s,
        // one second of game time.
        rig.Tick(70);

        // Frame 1 is the first frame: one frame later the app group, ads and consent start; the consent routine's first
        // check (frame 3) finds the placeholder's answer ("unknown": nothing stored) and finishes, which starts analytics
        // with its result; three frames after the first, app tracking; one second of game time after it, remote
        // configuration. Managers whose start began before the first consent check finished start without sharing data
        // (app tracking, which waits for the check, takes the state the check gave), and every manager holds the
        // check's state afterwards.
        Assert.Equal(
            [
                ("AppGroupManager", 2L, false),
                ("AdManager", 2L, false),
                ("DataCollectionManager", 2L, false),
                ("AnalyticsManager", 3L, true),
                ("AppTrackingManager", 4L, true),
                ("RemoteConfigManager", 65L, false),
            ],
            starts);
        // With no stored answer and an unknown region the status stays None, yet data sharing is
        // on. The result is announced once.
        Assert.Equal([(3L, ConsentStatus.None, true)], consent);
        Assert.All(sdk.AllManagers, m => Assert.True(m.DataSharable));
    }
}

public sealed class MarketingSDKConsentTests
{
    /// <summary>
    /// NotRequired allows data sharing just as Accepted does; of these answers, Rejected alone
    /// turns it off.
    /// </summary>
    public static TheoryData<ConsentStatus, bool> StoredAnswers => new()
    {
        { ConsentStatus.Accepted, true },
        { ConsentStatus.NotRequired, true },
        { ConsentStatus.Rejected, false },
    };

    [Theory]
    [MemberData(nameof(StoredAnswers))]
    public void AStoredAnswerDecidesTheStateFromTheFirstStartAndFinishesTheCheckAtOnce(ConsentStatus stored, bool shared)
    {
        var store = SettingsStore.InMemory();
        // Written before the rig exists, so the consent manager finds the answer at its first
        // start.
        store.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)stored);
        using var rig = new BootstrapRig(store: store);
        var sdk = rig.Start();
        var starts = new List<(string Manager, long Frame, bool Shared)>();
        sdk.OnManagerInitialized += (m, s) => starts.Add((m.GetType().Name, rig.Scene.Time.FrameCount, s));

        // Four frames cover app tracking, the last start expected here, and stop long before
        // remote configuration at frame 65.
        rig.Tick(4);

        // The list is compared in order. Analytics starts on frame 2 here, not on frame 3 as
        // without a stored answer, and comes before the consent manager because its start is
        // announced from inside that manager's own.
        Assert.Equal(
            [
                ("AppGroupManager", 2L, shared),
                ("AdManager", 2L, shared),
                ("AnalyticsManager", 2L, shared), // inside the consent manager's start, which finishes the check
                ("DataCollectionManager", 2L, shared),
                ("AppTrackingManager", 4L, shared),
            ],
            starts);
        Assert.Equal(shared, rig.Analytics.StartedWith);
    }

    [Theory]
    [InlineData(true, ConsentStatus.Accepted)]
    [InlineData(false, ConsentStatus.Rejected)]
    public void WhereConsentAppliesThePanelAnswerStartsAnalyticsWithItsState(bool accept, ConsentStatus expected)
    {
        var settings = BootstrapRig.DefaultSettings();
        // Makes the region check answer that consent applies, so a panel must be shown before the
        // state is decided.
        settings.GDPRPlatformTypeName = typeof(AppliesGDPRPlatform).FullName;
        using var rig = new BootstrapRig(settings);
        var sdk = rig.Start();
        var results = new List<(ConsentStatus, bool)>();
        sdk.OnConsentResult += (s, shared) => results.Add((s, shared));

        rig.Tick(10);
        // Ten frames are enough for the panel to open. The first analytics platform must still be
        // waiting, since it may not start before the player has answered.
        var panel = MarketingSDK.DataCollectionManager.PanelInstance;
        Assert.NotNull(panel);
        Assert.False(MarketingSDK.Analytics.GetPlatformInitializeStatus(0));

        (accept ? panel!.mainPanelAcceptButton! : panel!.mainPanelRejectButton!).Press();
        // Gives the press time to be handled and analytics time to start with the answer.
        rig.Tick(2);

        // One press must give exactly one result, with sharing equal to the choice made.
        Assert.Equal([(expected, accept)], results);

        // Recorded while analytics waited for consent, replayed once it started.
        Assert.Contains("LogGenericEventWithParams(ConsentPanelShown,[ConsentRequirmentReason=UserCountryObligation])", rig.Analytics.Calls);
        Assert.Equal(accept, rig.Analytics.StartedWith);
        // Accepting sends its own event; after a rejection that event must be absent.
        Assert.Equal(accept, rig.Analytics.Calls.Contains("LogGenericEvent(UserAcceptedConsent)"));
        Assert.All(sdk.AllManagers, m => Assert.Equal(accept, m.DataSharable));
    }

    [Fact]
    public void ALaterAnswerReachesEveryManagerButStartsAnalyticsOnlyOnce()
    {
        var store = SettingsStore.InMemory();
        // The stored acceptance starts analytics early, so the later rejection meets managers that
        // are already running.
        store.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)ConsentStatus.Accepted);
        using var rig = new BootstrapRig(store: store);
        var sdk = rig.Start();
        var analyticsStarts = 0;
        // Adds one for each announced analytics start, so a second start caused by the new answer
        // would show as 2.
        sdk.OnManagerInitialized += (m, _) => analyticsStarts += m is AnalyticsManager ? 1 : 0;
        rig.Tick(5);

        MarketingSDK.DataCollectionManager.ShowGDPRConsentPanel();
        // The panel asked for above is used one frame later, when its instance can be pressed.
        rig.Tick();
        MarketingSDK.DataCollectionManager.PanelInstance!.mainPanelRejectButton!.Press();
        rig.Tick(2);

        Assert.Equal(1, analyticsStarts);
        // The running managers take over the new state without being started again.
        Assert.All(sdk.AllManagers, m => Assert.False(m.DataSharable));
        Assert.Contains(rig.Analytics.Calls, c => c == "DataSharableChanged(False)");
    }
}

/// <summary>
/// These tests set static values of MarketingSDKRemoteConfigs, so they belong to the same
/// collection as the overlay page tests, which read them.
/// </summary>
[Collection(RemoteConfig.RemoteValuesCollection.Name)]
public sealed class MarketingSDKSessionTests
{
    [Fact]
    public void AFreshInstallStampsTheFirstSessionAndALaterRunKeepsTheStamps()
    {
        // Shared by both rigs below, so the second one finds what the first left behind, like a
        // later run on the same device.
        var store = SettingsStore.InMemory();
        var first = new DateTime(2024, 3, 5, 7, 41, 12, DateTimeKind.Utc);
        using (var rig = new BootstrapRig(store: store, now: first))
        {
            var sdk = rig.Start();
            Assert.True(sdk.IsFirstSession);
            Assert.Equal(1, store.GetInt(MarketingSDK.FirstSessionFlagDataKey));
            // The number reads as year, month, day, hour and minute with two digits each: 24 03 05
            // 07 41. The 12 seconds are lost here, while the date kept as ticks still has them.
            Assert.Equal(2403050741L, sdk.FirstSessionTime);
            Assert.Equal(first, sdk.FirstSessionDateTime);
            Assert.Equal(first.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString(MarketingSDK.FirstSessionDateTimeDataKey));
        }

        // The clock is three days on, so a stamp written again would differ from the first one.
        using (var rig = new BootstrapRig(store: store, now: first.AddDays(3)))
        {
            var sdk = rig.Start();
            Assert.False(sdk.IsFirstSession);
            Assert.Equal(2403050741L, sdk.FirstSessionTime);
            Assert.Equal(first, sdk.FirstSessionDateTime);
        }
    }

    [Fact]
    public void TheFirstSessionDateReadsAsNowWhileNothingIsStored()
    {
        var now = new DateTime(2026, 12, 24, 6, 0, 0, DateTimeKind.Utc);
        using var rig = new BootstrapRig(now: now);
        var sdk = rig.Start();
        rig.Store.SetString(MarketingSDK.FirstSessionDateTimeDataKey, string.Empty);
        Assert.Equal(now, sdk.FirstSessionDateTime);
        // Text that cannot be read as ticks makes the property return the clock's current time
        // instead of failing.
        rig.Store.SetString(MarketingSDK.FirstSessionDateTimeDataKey, "not a number");
        Assert.Equal(now, sdk.FirstSessionDateTime);
    }

    /// <summary>
    /// The year counts with its last two digits, so 2005 gives 05 and the leading zero drops out of
    /// the number: 503050741. A stamp from 2099, 9912312359, does not fit an int, hence the long.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 5, 7, 41, 2403050741L)]
    [InlineData(2005, 3, 5, 7, 41, 503050741L)]
    [InlineData(2099, 12, 31, 23, 59, 9912312359L)]
    public void TheFirstSessionStampIsYearMonthDayHourMinute(int y, int mo, int d, int h, int mi, long stamp) =>
        Assert.Equal(stamp, MarketingSDK.StampOf(new DateTime(y, mo, d, h, mi, 30, DateTimeKind.Utc)));

    /// <summary>
    /// In a later session the id is compared with the last one reported: exp-2 after exp-1 is sent
    /// and stored, while exp-1 after exp-1 is not sent again.
    /// </summary>
    [Theory]
    [InlineData(true, "", "", true)]
    [InlineData(false, "exp-2", "exp-1", true)]
    [InlineData(false, "exp-1", "exp-1", false)]
    public void LoadingCompletedAppliesTheCooldownAndReportsANewExperiment(bool firstSession, string experiment, string last, bool reported)
    {
        var store = SettingsStore.InMemory();
        if (!firstSession)
        {
            // The flag's presence marks the run as a later session; it must be stored before
            // Start, which reads and sets it.
            store.SetInt(MarketingSDK.FirstSessionFlagDataKey, 1);
        }

        store.SetString(MarketingSDK.LastExperimentIDDataKey, last);
        using var rig = new BootstrapRig(store: store);
        // The remote values are static and outlive the rig, so they are kept here and put back in
        // the finally block. The overlay page test relies on the default cooldown of 30.
        var cooldown = MarketingSDKRemoteConfigs.InterstitialCooldown;
        var id = MarketingSDKRemoteConfigs.ExperimentID;
        try
        {
            MarketingSDKRemoteConfigs.InterstitialCooldown = 12;
            MarketingSDKRemoteConfigs.ExperimentID = experiment;
            rig.Start();
            // Remote configuration starts at frame 65, so 70 frames make sure it runs before
            // loading is declared complete.
            rig.Tick(70);
            MarketingSDK.RemoteConfig.SetLoadingCompleted();
            rig.Tick();

            Assert.Equal(12f, MarketingSDK.Ads.InterstitialCooldown);
            // The event and the user property go together: both are sent or neither is.
            Assert.Equal(reported, rig.Analytics.Calls.Contains($"LogGenericEvent(Experiment_{experiment})"));
            Assert.Equal(reported, rig.Analytics.Calls.Contains($"SetUserProperty(ExperimentID,{experiment})"));
            // The stored id changes only along with a report, so the next session compares with
            // the id that was last sent.
            Assert.Equal(reported ? experiment : last, store.GetString(MarketingSDK.LastExperimentIDDataKey));
        }
        finally
        {
            MarketingSDKRemoteConfigs.InterstitialCooldown = cooldown;
            MarketingSDKRemoteConfigs.ExperimentID = id;
        }
    }

    [Fact]
    public void AnExperimentIdLongerThanTheServicesKeepIsNeitherReportedNorStored()
    {
        var store = SettingsStore.InMemory();
        store.SetString(MarketingSDK.LastExperimentIDDataKey, "exp-1");
        using var rig = new BootstrapRig(store: store);
        var id = MarketingSDKRemoteConfigs.ExperimentID;
        try
        {
            // An id of five million characters is far over any accepted length. It differs from
            // the stored exp-1, so length is what must stop the report.
            MarketingSDKRemoteConfigs.ExperimentID = new string('e', 5_000_000);
            rig.Start();
            rig.Tick(70);
            MarketingSDK.RemoteConfig.SetLoadingCompleted();
            rig.Tick();

            Assert.DoesNotContain(rig.Analytics.Calls, c => c.Contains("Experiment", StringComparison.Ordinal));
            // The earlier id stays in place, so a later usable id is still compared with exp-1.
            Assert.Equal("exp-1", store.GetString(MarketingSDK.LastExperimentIDDataKey));
        }
        finally
        {
            MarketingSDKRemoteConfigs.ExperimentID = id;
        }
    }
}

public sealed class MarketingSDKLifetimeTests
{
    [Fact]
    public void WithoutASettingsAssetTheBootstrapStaysInert()
    {
        using var rig = new BootstrapRig();
        // Takes back the settings that the rig's constructor installed, so the bootstrap has to
        // look for the asset in the settings folder.
        MarketingSDK.UseSettings(null);
        // The random part makes sure that the folder does not exist.
        Tovenrik.Runtime.Assets.SettingsAssets.Root = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Starts before the component is added, because the message is logged while it starts
            // up.
            using var capture = Log.Capture();
            rig.Start();
            rig.Tick(3);
            Assert.False(MarketingSDK.IsActive);
            Assert.Null(MarketingSDK.Instance);
            Assert.Contains("Could not find Marketing Settings file in Resources folder. You can use top bar menu to create one. Aborting Marketing SDK initialization!", capture.Messages);
            // Without settings no manager exists, and asking for one is an error and not a null
            // result.
            Assert.Throws<InvalidOperationException>(() => MarketingSDK.Ads);
        }
        finally
        {
            // The folder is process-wide, so later tests would find no settings if it were not
            // restored.
            Tovenrik.Runtime.Assets.SettingsAssets.Root = Path.Combine(AppContext.BaseDirectory, "resources", "settings");
        }
    }

    /// <summary>A text that does not read, a broken UTF-8 character (written as "\u0001", stored as the byte 0xFF) among them.</summary>
    [Theory]
    [InlineData("{ \"LogLevel\": \"Nope\" }", "(1,15)): malformed JSON: $.LogLevel: 'Nope' is not a name of LogLevel")]
    [InlineData("{\n  \"SDKConfigs\": { \"GameID\": \"kitchen-\u0001\" }\n}", "(2,38)): malformed JSON: $: the text is not UTF-8: 0xFF here is no character")]
    [InlineData("{ \"\u0001\": 1 }", "(1,4)): malformed JSON: $: the text is not UTF-8: 0xFF here")]
    public void AMalformedSettingsAssetIsOnePositionedErrorAndTheBootstrapStaysInert(string text, string tail)
    {
        using var rig = new BootstrapRig();
        using var folder = new TempFolder();
        MarketingSDK.UseSettings(null);
        var file = folder.Write("MarketingSettings.json", string.Empty);
        File.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(text).Select(b => b == 1 ? (byte)0xFF : b).ToArray());
        Tovenrik.Runtime.Assets.SettingsAssets.Root = folder.Path;
        try
        {
            using var capture = Log.Capture();
            rig.Start();
            rig.Tick(3);
            Assert.False(MarketingSDK.IsActive);
            // Exactly one entry at Error or above is allowed, so a follow-up error from the inert
            // bootstrap would fail the test. The next line also rules out a higher level.
            var error = Assert.Single(capture.Entries, e => e.Level >= Tovenrik.Runtime.Diagnostics.LogLevel.Error);
            Assert.Equal(Tovenrik.Runtime.Diagnostics.LogLevel.Error, error.Level);
            // The message has to name the asset, the full path and the position, so a person can
            // go straight to the faulty place.
            Assert.StartsWith($"settings asset 'MarketingSettings' ({file}{tail}", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Tovenrik.Runtime.Assets.SettingsAssets.Root = Path.Combine(AppContext.BaseDirectory, "resources", "settings");
        }
    }

    [Fact]
    public void ASecondComponentDestroysItselfAndTheFirstStaysInCharge()
    {
        using var rig = new BootstrapRig();
        var first = rig.Start();
        // Opened after the first start, so it holds messages from adding the second component.
        using var capture = Log.Capture();
        var secondObject = rig.Scene.CreateObject("Second");
        var second = secondObject.AddComponent<MarketingSDK>();

        Assert.Same(first, MarketingSDK.Instance);
        Assert.True(second.IsDestroyed);
        // Just the component is destroyed; its object stays, as it may carry other components.
        Assert.False(secondObject.IsDestroyed);
        Assert.Contains(capture.Messages, m => m.Contains("Can only have one Marketing SDK component at a time! Destroying second instance!", StringComparison.Ordinal));
    }

    [Fact]
    public void PauseReachesEveryManagerDownToTheAnalyticsPlatform()
    {
        using var rig = new BootstrapRig();
        var sdk = rig.Start();
        // Five frames let analytics start, so its platform is there to receive the pause.
        rig.Tick(5);
        rig.Scene.SetAppPaused(true);
        Assert.Contains("ApplicationPauseChanged(True)", rig.Analytics.Calls);
    }
}

public sealed class MarketingSDKAdRoutingTests
{
    /// <summary>
    /// Builds a running library with the hand-driven ad platform and the recording attribution
    /// platform. Five frames are enough, as app tracking starts on frame 4. The caller owns the rig
    /// and must dispose it.
    /// </summary>
    private static BootstrapRig StartedRig()
    {
        var settings = BootstrapRig.DefaultSettings();
        settings.AdPlatformTypeName = typeof(HandAdPlatform).FullName;
        settings.AppTrackingPlatformTypeName = typeof(RecordingAppTrackingPlatform).FullName;
        settings.ShowInfoForUnavailableRewarded = false;
        var rig = new BootstrapRig(settings);
        rig.Start();
        rig.Tick(5);
        return rig;
    }

    /// <summary>
    /// Reads the private field by name, to reach the platform that the manager itself created.
    /// Renaming the field makes GetField return null and breaks the tests here.
    /// </summary>
    private static HandAdPlatform Ads(BootstrapRig rig) => (HandAdPlatform)typeof(AdManager)
        .GetField("adPlatform", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
        .GetValue(MarketingSDK.Ads)!;

    /// <summary>
    /// Works like Ads, through the private field of the attribution manager. The cast is to the
    /// recording class in the bootstrap namespace, not the one from the app tracking tests.
    /// </summary>
    private static RecordingAppTrackingPlatform Tracking() => (RecordingAppTrackingPlatform)typeof(AppTrackingManager)
        .GetField("appTrackingPlatform", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
        .GetValue(MarketingSDK.AppTracking)!;

    /// <summary>Each platform report, and the analytics and attribution calls it must turn into, in order.</summary>
    public static TheoryData<string, string[], string[]> Routes => new()
    {
        { "BannerLoadRequested", ["LogBannerAdLoadRequestedEvent(Hand,u)"], [] },
        { "BannerLoaded", ["LogBannerAdLoadedEvent(Hand,u)"], [] },
        { "BannerShowed", ["LogBannerAdShownEvent(Hand,u)"], ["TrackBannerImpressionEvent()"] },
        { "BannerClicked", ["LogBannerAdClickedEvent(Hand,u)"], [] },
        { "BannerImpression", ["LogBannerAdImpressionEvent(Hand,u,info:u)"], ["TrackRevenueEvent(Hand,0.25,net,u,place,Banner)"] },
        { "InterstitialLoadRequested", ["LogInterstitialAdLoadRequestedEvent(Hand,u)"], [] },
        { "InterstitialLoaded", ["LogInterstitialAdLoadedEvent(Hand,u)"], [] },
        { "InterstitialShowed", ["LogInterstitialAdShownEvent(Hand,u)"], ["TrackInterstitialImpressionEvent()"] },
        { "InterstitialMissed", ["LogInterstitialMissedOpportunityEvent(Hand,u)", "LogInterstitialAdShowFailedEvent(Hand,u,NotReady)"], ["TrackInterstitialMissedOpportunityEvent()"] },
        { "InterstitialClosedFailed", ["LogInterstitialAdShowFailedEvent(Hand,u,DisplayFailed)"], [] },
        { "InterstitialClicked", ["LogInterstitialAdClickedEvent(Hand,u)"], ["TrackInterstitialClickEvent()"] },
        { "InterstitialImpression", ["LogInterstitialAdImpressionEvent(Hand,u,info:u)"], ["TrackRevenueEvent(Hand,0.25,net,u,place,Banner)"] },
        { "RewardedLoadRequested", ["LogRewardedAdLoadRequestedEvent(Hand,u)"], [] },
        { "RewardedLoaded", ["LogRewardedAdLoadedEvent(Hand,u)"], [] },
        { "RewardedShowed", ["LogRewardedAdShownEvent(Hand,u,shop)"], ["TrackRewardedImpressionEvent()"] },
        { "RewardedMissed", ["LogRewardedMissedOpportunityEvent(Hand,u,shop)", "LogRewardedAdShowFailedEvent(Hand,u,shop,NotReady)"], ["TrackRewardedMissedOpportunityEvent()"] },
        { "RewardedClosedFailed", ["LogRewardedAdShowFailedEvent(Hand,u,shop,DisplayFailed)"], [] },
        { "RewardedEarned", ["LogRewardedAdRewardEarnedEvent(Hand,u,shop)"], [] },
        { "RewardedClicked", [], [] },
        { "RewardedImpression", ["LogRewardedAdImpressionEvent(Hand,u,shop,info:u)"], ["TrackRevenueEvent(Hand,0.25,net,u,place,Banner)"] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void EachAdReportReachesAnalyticsAndAttributionAsRouted(string report, string[] analytics, string[] attribution)
    {
        using var rig = StartedRig();
        // Sets the origin "shop". Raise passes no origin, so the one in the expected rewarded
        // calls comes from this request.
        MarketingSDK.Ads.ShowRewarded(null, "shop");
        var ads = Ads(rig);
        // The counts are taken after the start and the show request, so that earlier calls can be
        // skipped in the comparison.
        var sentBefore = rig.Analytics.Calls.Count;
        var trackedBefore = Tracking().Calls.Count;

        // The info is the same for every report, so impressions of interstitial and rewarded ads
        // also carry the type Banner and the revenue 0.25 in the expected calls.
        ads.Raise(report, "u", new AdInfo("u", "net", "place", "creative", 0.25, AdType.Banner));

        // Keeps the ad events alone. Generic and level events, user properties and state changes
        // are left out, as they are not part of the routes.
        var sent = rig.Analytics.Calls.Skip(sentBefore).Where(c => c.StartsWith("Log", StringComparison.Ordinal) && !c.StartsWith("LogGeneric", StringComparison.Ordinal) && !c.StartsWith("LogLevel", StringComparison.Ordinal)).ToArray();
        Assert.Equal(analytics, sent);
        Assert.Equal(attribution, Tracking().Calls.Skip(trackedBefore).ToArray());
    }

    [Fact]
    public void MissedRewardedOpportunitiesAreReportedAtMostOncePerFiveSecondsOfGameTime()
    {
        using var rig = StartedRig();
        MarketingSDK.Ads.ShowRewarded(null, "shop");
        var ads = Ads(rig);
        var info = new AdInfo("u", "n", "p", "c", 0, AdType.Rewarded);
        var start = rig.Analytics.Calls.Count;

        // The three reports come at 0, 3 and 6 seconds of game time, with 3 * 64 frames between
        // them. The first is sent, the second falls within five seconds of it and is held back,
        // and the third is sent again.
        ads.Raise("RewardedMissed", "u", info);
        rig.Tick(3 * 64);
        ads.Raise("RewardedMissed", "u", info);
        rig.Tick(3 * 64);
        ads.Raise("RewardedMissed", "u", info);

        var calls = rig.Analytics.Calls.Skip(start).ToList();
        // The limit covers the missed opportunity alone; each of the three attempts still logs its
        // failure.
        Assert.Equal(3, calls.Count(c => c.StartsWith("LogRewardedAdShowFailedEvent", StringComparison.Ordinal)));
        Assert.Equal(2, calls.Count(c => c.StartsWith("LogRewardedMissedOpportunityEvent", StringComparison.Ordinal)));
        // Attribution follows the same limit as analytics, so both count two missed opportunities.
        Assert.Equal(2, Tracking().Calls.Count(c => c == "TrackRewardedMissedOpportunityEvent()"));
    }

    [Fact]
    public void ThePlaceholderAdPlatformReportsNothingToAnalytics()
    {
        using var rig = new BootstrapRig();
        rig.Start();
        rig.Tick(10);
        Assert.True(MarketingSDK.Ads.IsDummy);
        // Ten frames are well past the start of the ad manager on frame 2, so a load report from
        // the placeholder would already be in the list.
        Assert.DoesNotContain(rig.Analytics.Calls, c => c.Contains("AdLoad", StringComparison.Ordinal));
    }
}

/// <summary>
/// The page prints static remote values, so a cooldown changed by another test and not restored
/// would break the expected default of 30.
/// </summary>
[Collection(RemoteConfig.RemoteValuesCollection.Name)]
public sealed class MarketingOverlayPageTests
{
    [Fact]
    public void ThePageShowsConsentAdsCohortRemoteValuesAndRecentEventsButNoKey()
    {
        var settings = BootstrapRig.DefaultSettings();
        // Both keys contain the same marker text, so one search of the page at the end finds
        // either of them if it is printed.
        settings.SDKConfigs!.AppsflyerDevKey = "dev-key-not-for-eyes";
        settings.SDKConfigs.GameAnalyticsAndroidSecretKey = "secret-not-for-eyes";
        using var rig = new BootstrapRig(settings);
        rig.Start();
        var page = new MarketingOverlayPage();
        rig.Tick(5);
        // Arguments after the event name are read as name and value pairs, so the page shows
        // item=hat.
        MarketingSDK.Analytics.LogGenericEventWithParams("Shop", "item", "hat");

        var lines = new List<string>();
        page.Fill(lines);
        var text = string.Join("\n", lines);

        // Matches a start without a stored answer: the status is None, sharing is on and the first
        // check is finished.
        Assert.Contains("consent: None   data sharing: on   first check done", text, StringComparison.Ordinal);
        Assert.Contains("interstitial not available, cooldown left", text, StringComparison.Ordinal);
        Assert.Contains("A/B cohort: none", text, StringComparison.Ordinal);
        Assert.Contains("  InterstitialCooldown = 30   default", text, StringComparison.Ordinal);
        Assert.Contains("  Shop  item=hat", text, StringComparison.Ordinal);
        Assert.DoesNotContain("not-for-eyes", text, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutTheLibraryThePageSaysSo()
    {
        // Clears the static state and creates no rig, so the page finds no running instance.
        MarketingSDK.ResetStatics();
        var lines = new List<string>();
        new MarketingOverlayPage().Fill(lines);
        // One line has to be the whole page, so no section tries to read a manager that does not
        // exist.
        Assert.StartsWith("the marketing library is not running", Assert.Single(lines), StringComparison.Ordinal);
    }
}
