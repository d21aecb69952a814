/*
 * Checks how AnalyticsManager fans calls out to several platforms that become ready at different
 * moments. Create builds a manager from type names, tests call it before, during and after
 * Initialize, and Finish on a recording platform marks the moment it becomes ready. Until then its
 * events and user properties are held, then replayed ahead of first-session calls and newer
 * events. Other tests cover index bounds, parameter building, log lines and the OnEventSent
 * listeners.
 */
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.Analytics;

public class AnalyticsManagerTests
{
    /// <summary>
    /// The manager finds platform types by these full names, so renaming or moving a class means
    /// changing its string too. A name that matches nothing yields the placeholder platform, and
    /// the cast in P would then throw.
    /// </summary>
    private const string Immediate = "Tovenrik.MarketingSDK.Tests.Analytics.ImmediateAnalyticsPlatform";
    private const string Later = "Tovenrik.MarketingSDK.Tests.Analytics.LaterAnalyticsPlatform";
    private const string Slow = "Tovenrik.MarketingSDK.Tests.Analytics.SlowAnalyticsPlatform";

    /// <summary>
    /// The first-session stamp for this moment is 24030507; the 41 minutes are dropped.
    /// </summary>
    private static readonly DateTime March5 = new(2024, 3, 5, 7, 41, 0, DateTimeKind.Utc);

    /// <summary>
    /// The order of typeNames becomes the platform index used throughout the tests. With no
    /// arguments the list is empty, not null.
    /// </summary>
    private static (AnalyticsManager Manager, MarketingRig Rig) Create(params string[] typeNames)
    {
        var rig = new MarketingRig(new Settings { SDKConfigs = new SDKConfigs(), AnalyticsPlatformTypeName = typeNames.ToList() });
        rig.Scene.WallClock = new ManualClock(March5);
        return (new AnalyticsManager(rig.Host, rig.Settings), rig);
    }

    private static RecordingAnalyticsPlatform P(AnalyticsManager m, int i) => (RecordingAnalyticsPlatform)m.Platforms[i];

    [Fact]
    public void TheManagerStartsOnTheConsentResultWithoutDelayAndKeepsSettingsOrder()
    {
        var (m, _) = Create(Later, Immediate, Slow);
        Assert.Equal(ManagerInitializeTime.ConsentResult, m.InitializeTime);
        Assert.Equal(0f, m.InitializeDelay);
        Assert.Equal(3, m.PlatformCount);
        Assert.Equal(new[] { "LaterAnalyticsPlatform", "ImmediateAnalyticsPlatform", "SlowAnalyticsPlatform" }, Enumerable.Range(0, 3).Select(m.GetPlatformID));
    }

    /// <summary>
    /// Platform 0 becomes ready late and platform 1 inside its own Initialize, so one run shows
    /// both paths.
    /// </summary>
    [Fact]
    public void CallsBeforeAPlatformIsReadyReachItInCallOrderAheadOfLaterCalls()
    {
        var (m, _) = Create(Later, Immediate);
        m.LogGenericEvent("a");
        m.SetUserProperty("p", "v");
        m.LogInterstitialAdShownEvent("Max", "unit-1");
        Assert.Empty(P(m, 0).Calls);
        Assert.Empty(P(m, 1).Calls);
        Assert.Equal(3, m.GetPendingRecordCount(0));

        // The replay to the immediate platform happens within this call, because that platform
        // reports ready before its Initialize returns.
        m.Initialize(true, false, March5);
        var ready = P(m, 1);
        Assert.Equal(new[] { "Initialize(True)", "LogGenericEvent(a)", "SetUserProperty(p,v)", "LogInterstitialAdShownEvent(Max,unit-1)" }, ready.Calls);

        var late = P(m, 0);
        // The ready platform gets "b" at once, while the late one holds it as a fourth record
        // behind the first three.
        m.LogGenericEvent("b");
        Assert.Equal(new[] { "Initialize(True)" }, late.Calls);
        Assert.Equal(new[] { "Initialize(True)", "LogGenericEvent(a)", "SetUserProperty(p,v)", "LogInterstitialAdShownEvent(Max,unit-1)", "LogGenericEvent(b)" }, ready.Calls);

        // Finish replays a, the property, the interstitial and b; "c" then goes straight through.
        // The pending count drops from 4 to 0.
        late.Finish();
        m.LogGenericEvent("c");
        Assert.Equal(
            new[] { "Initialize(True)", "LogGenericEvent(a)", "SetUserProperty(p,v)", "LogInterstitialAdShownEvent(Max,unit-1)", "LogGenericEvent(b)", "LogGenericEvent(c)" },
            late.Calls);
        Assert.Equal(0, m.GetPendingRecordCount(0));
        Assert.True(m.GetPlatformInitializeStatus(0));
    }

    /// <summary>
    /// The second argument of Initialize marks a first session. The event and stamp are sent per
    /// platform when it becomes ready, not once for the whole manager.
    /// </summary>
    [Fact]
    public void InAFirstSessionEachPlatformGetsOneFirstSessionEventAndStampAtItsOwnReadyMoment()
    {
        var (m, _) = Create(Later, Immediate, Slow);
        m.LogGenericEvent("early");
        m.Initialize(true, true, March5);

        Assert.Equal(new[] { "Initialize(True)", "LogGenericEvent(early)", "LogGenericEvent(FirstSession)", "SetUserProperty(FirstSessionStartTime,24030507)" }, P(m, 1).Calls);
        Assert.Equal(new[] { "Initialize(True)" }, P(m, 0).Calls);

        // Platforms finish in the order 2, 0, unlike the settings order, to show that neither
        // waits for the other.
        P(m, 2).Finish();
        P(m, 0).Finish();
        m.LogGenericEvent("after");
        foreach (var i in new[] { 0, 1, 2 })
        {
            var calls = P(m, i).Calls;
            Assert.Single(calls, c => c == "LogGenericEvent(FirstSession)");
            Assert.Single(calls, c => c == "SetUserProperty(FirstSessionStartTime,24030507)");
            // Held events happened before the first-session event was sent, so they must also
            // arrive before it.
            Assert.True(calls.IndexOf("LogGenericEvent(early)") < calls.IndexOf("LogGenericEvent(FirstSession)"), "replayed records come first");
            Assert.Equal("LogGenericEvent(after)", calls[^1]);
        }
    }

    /// <summary>
    /// A null list and an empty one must behave alike: no platforms, no exception and a single
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoAnalyticsPlatformAtAllIsOneWarning(bool emptyList)
    {
        // Opened before the manager is built, because the warning is logged during construction.
        using var capture = Log.Capture();
        var rig = new MarketingRig(new Settings { SDKConfigs = new SDKConfigs(), AnalyticsPlatformTypeName = emptyList ? [] : null });
        var m = new AnalyticsManager(rig.Host, rig.Settings);
        Assert.Equal(0, m.PlatformCount);
        var warning = Assert.Single(capture.Entries, e => e.Level == Tovenrik.Runtime.Diagnostics.LogLevel.Warning);
        Assert.Contains("no analytics platform", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Passing false as the second argument must suppress both the event and the stamp property,
    /// for a platform ready at once and for one that finishes later.
    /// </summary>
    [Fact]
    public void ALaterSessionSendsNoFirstSessionCalls()
    {
        var (m, _) = Create(Immediate, Later);
        m.Initialize(false, false, March5);
        P(m, 1).Finish();
        Assert.DoesNotContain(P(m, 0).Calls.Concat(P(m, 1).Calls), c => c.Contains("FirstSession", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two digits each for year, month, day and hour, padded with zeros: 2005-12-31 23:59:59 gives
    /// 05123123. The 59 minutes and seconds are cut off, never rounded up to the next hour.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 5, 7, "24030507")]
    [InlineData(2005, 12, 31, 23, "05123123")]
    [InlineData(2030, 1, 1, 0, "30010100")]
    public void TheFirstSessionStampIsTwoDigitYearMonthDayAndHourInUtc(int year, int month, int day, int hour, string stamp) =>
        Assert.Equal(stamp, AnalyticsManager.FirstSessionStamp(new DateTime(year, month, day, hour, 59, 59, DateTimeKind.Utc)));

    /// <summary>
    /// Properties are held like events, even when set after Initialize, for a platform that isn't
    /// ready yet.
    /// </summary>
    [Fact]
    public void AUserPropertySetWhileAPlatformStartsReachesItWhenItBecomesReady()
    {
        var (m, _) = Create(Immediate, Later);
        m.Initialize(true, false, March5);
        m.SetUserProperty("ExperimentID", "exp-7");
        Assert.Contains("SetUserProperty(ExperimentID,exp-7)", P(m, 0).Calls);
        Assert.DoesNotContain("SetUserProperty(ExperimentID,exp-7)", P(m, 1).Calls);

        P(m, 1).Finish();
        Assert.Equal(new[] { "Initialize(True)", "SetUserProperty(ExperimentID,exp-7)" }, P(m, 1).Calls);
    }

    /// <summary>
    /// The recorder would print "absent" for a null time, so the expected 0 proves the short form
    /// passes a real zero, both directly and through a replay.
    /// </summary>
    [Fact]
    public void ALevelEventWithoutATimeDeliversTimeZeroToReadyAndStartingPlatforms()
    {
        var (m, _) = Create(Immediate, Later);
        m.Initialize(true, false, March5);
        m.LogLevelEvent(3, "level_03", LevelStatus.Success);
        m.LogLevelEvent(4, "level_04", LevelStatus.Start, 12.5f, "Coins", 7);
        P(m, 1).Finish();
        foreach (var i in new[] { 0, 1 })
        {
            Assert.Equal(
                new[] { "LogLevelEvent(3,level_03,Success,0,null)", "LogLevelEvent(4,level_04,Start,12.5,[Coins=7])" },
                P(m, i).Calls.Where(c => c.StartsWith("LogLevelEvent", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void TheConvenienceFormsBuildThePairsInArgumentOrder()
    {
        var (m, _) = Create(Immediate);
        m.Initialize(true, false, March5);
        m.LogGenericEventWithParams("k2", "a", 1, "b", "x");
        m.LogGenericEventWithParams("k1", "only", 2.5);
        m.LogGenericEventWithParams("k4", "w", 1, "x", 2, "y", 3, "z", 4);
        m.LogLevelEvent(1, "l", LevelStatus.Fail, 2f, "p", 1, "q", "r");
        var p = P(m, 0);
        // Skip(1) passes over the Initialize line that comes first in Calls.
        Assert.Equal(
            new[] { "LogGenericEventWithParams(k2,[a=1;b=x])", "LogGenericEventWithParams(k1,[only=2.5])", "LogGenericEventWithParams(k4,[w=1;x=2;y=3;z=4])", "LogLevelEvent(1,l,Fail,2,[p=1;q=r])" },
            p.Calls.Skip(1));
        // Arguments[1] is the "k2" call, after Initialize at index 0, and its second argument is
        // the built list. Values keep their type: the number stays 1 and is not turned into text.
        var pairs = (IReadOnlyList<EventParameter>)p.Arguments[1][1]!;
        Assert.Equal(1, pairs[0].Value);
        Assert.Equal("x", pairs[1].Value);
    }

    /// <summary>
    /// Assert.Same demands the caller's own list object on both routes, direct and replayed, so a
    /// copy made anywhere on the way would fail.
    /// </summary>
    [Fact]
    public void AParameterListIsHandedOnAsTheSameList()
    {
        var (m, _) = Create(Immediate, Later);
        m.Initialize(true, false, March5);
        var list = new List<EventParameter> { new("a", 1) };
        m.LogGenericEventWithParams("k", list);
        P(m, 1).Finish();
        Assert.Same(list, P(m, 0).Arguments[1][1]);
        Assert.Same(list, P(m, 1).Arguments[1][1]);
    }

    /// <summary>
    /// With two platforms the valid indices are 0 and 1, so 2 is the first one past the end. Bad
    /// indices must not throw, since callers may probe them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MinValue)]
    public void IndicesOutsideThePlatformsGiveNullAndFalse(int index)
    {
        var (m, _) = Create(Immediate, Later);
        Assert.Null(m.GetPlatformID(index));
        Assert.False(m.GetPlatformInitializeStatus(index));
        Assert.Equal(0, m.GetPendingRecordCount(index));
    }

    /// <summary>
    /// The placeholder keeps the slot of the unknown name, so the indices of later platforms don't
    /// shift. It also reports ready once initialized.
    /// </summary>
    [Fact]
    public void ATypeNameThatNamesNothingGetsThePlaceholderPlatform()
    {
        var (m, _) = Create("No.Such.Platform", Immediate);
        Assert.Equal("Dummy", m.GetPlatformID(0));
        m.Initialize(true, false, March5);
        Assert.True(m.GetPlatformInitializeStatus(0));
    }

    /// <summary>
    /// Passes if nothing throws: with an empty platform list, the calls have no one to reach.
    /// </summary>
    [Fact]
    public void NoPlatformsOnlyLog()
    {
        var (m, _) = Create();
        m.Initialize(true, true, March5);
        m.LogGenericEvent("x");
        m.SetUserProperty("a", "b");
        Assert.Equal(0, m.PlatformCount);
    }

    /// <summary>
    /// These two state changes go straight to a platform that is still starting, unlike events,
    /// which are held for it.
    /// </summary>
    [Fact]
    public void DataSharingAndPauseReachEveryPlatformAndAStartingOneGetsTheLatestStateWhenReady()
    {
        var (m, _) = Create(Immediate, Later);
        m.Initialize(true, false, March5);
        m.DataSharableChanged(false);
        m.ApplicationPauseChanged(true);
        Assert.Equal(new[] { "Initialize(True)", "DataSharableChanged(False)", "ApplicationPauseChanged(True)" }, P(m, 0).Calls);
        Assert.Equal(new[] { "Initialize(True)", "DataSharableChanged(False)", "ApplicationPauseChanged(True)" }, P(m, 1).Calls);

        P(m, 1).Finish();
        // The last line before Finish was the pause call, so this one is a repeat sent at ready.
        // It is due because the platform was initialized with true and the state has since become
        // false.
        Assert.Equal("DataSharableChanged(False)", P(m, 1).Calls[^1]);
    }

    /// <summary>
    /// Counterpart of the repeat at ready: the state equals the value given to Initialize, so
    /// Finish adds no call. It also shows that the change reaches a platform before Initialize.
    /// </summary>
    [Fact]
    public void AnUnchangedStateIsNotHandedAgainAtReady()
    {
        var (m, _) = Create(Later);
        m.DataSharableChanged(true);
        m.Initialize(true, false, March5);
        P(m, 0).Finish();
        Assert.Equal(new[] { "DataSharableChanged(True)", "Initialize(True)" }, P(m, 0).Calls);
    }

    [Fact]
    public void FanOutLinesCarryTheKeyAndTheOperationAsTagAndStaySilentBelowTheThreshold()
    {
        var (m, _) = Create(Immediate);
        using (new LogLevelScope(LogLevel.Info))
        using (var log = Log.Capture())
        {
            m.LogGenericEvent("Experiment_");
            var info = new AdInfo("u1", "NetA", "menu", "c", 0.25, AdType.Banner);
            m.LogBannerAdImpressionEvent("Max", "u1", info);
            Assert.Contains(log.Messages, l => l.EndsWith("Sending generic log event with key 'Experiment_' | LogGenericEvent", StringComparison.Ordinal));
            // The revenue is interpolated so that its decimal sign follows the current culture, as
            // it does in the logged line.
            Assert.Contains(log.Messages, l => l.Contains($"Sending banner ad impression event with unitID: u1 revenue: {0.25} network: NetA | LogBannerAdImpressionEvent", StringComparison.Ordinal));
        }

        // With the threshold above Info, the fan-out must write nothing at all.
        using (new LogLevelScope(LogLevel.Warning))
        using (var log = Log.Capture())
        {
            m.LogGenericEvent("quiet");
            Assert.Empty(log.Entries);
        }
    }

    /// <summary>
    /// Listeners are told at the moment of the call, although the platform here is never
    /// initialized and would still be holding the events.
    /// </summary>
    [Fact]
    public void ListenersSeeEachEventAndUserPropertyAsTheServicesReceiveIt()
    {
        var (m, _) = Create(Later);
        var seen = new List<string>();
        // A named local function rather than a lambda, so the same handler can be removed again
        // below.
        void Note(AnalyticsEventRecord r) =>
            seen.Add((r.IsUserProperty ? "property " : string.Empty) + r.Name + "(" + string.Join(",", r.Parameters.Select(p => p.Name + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))) + ")");
        m.OnEventSent += Note;
        m.LogGenericEvent("UserAcceptedConsent");
        m.LogGenericEventWithParams("ConsentPanelShown", "ConsentRequirmentReason", "UserCountryObligation");
        m.LogLevelEvent(2, "level_02", LevelStatus.Start);
        // The listener's record carries the origin and reason but not the platform ID "Max" or the
        // unit ID "u".
        m.LogRewardedAdShowFailedEvent("Max", "u", "shop", AdFailReason.NotReady);
        m.SetUserProperty("ExperimentID", "e1");
        m.OnEventSent -= Note;
        m.LogGenericEvent("unseen");
        Assert.Equal(
            new[]
            {
                "UserAcceptedConsent()", "ConsentPanelShown(ConsentRequirmentReason=UserCountryObligation)",
                "LevelEvent(LevelProgressIndex=2,LevelID=level_02,LevelStatus=Start,LevelTime=0)",
                "RewardedAdShowFailed(AdOrigin=shop,AdFailReason=NotReady)", "property ExperimentID(value=e1)",
            },
            seen);
    }
}
