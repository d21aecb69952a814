/*
 * Tests how AppTrackingManager counts ad impressions, builds a conversion value from them and
 * forwards events to its attribution platform. Create builds a manager on a rig with a hand-set
 * clock, and RecordingAppTrackingPlatform writes down what it receives, so tests compare both the
 * stored state and the order of calls. The device platform is iOS unless a test nests another
 * choice. Counting depends on that platform and on the time since the first session, while
 * forwarding depends on neither.
 */
using System.Globalization;
using Tovenrik.MarketingSDK.Dummy.AppTracking;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.AppTracking;

/// <summary>An attribution platform that writes every call as one line; ready only when told.</summary>
public sealed class RecordingAppTrackingPlatform(Component monoHandler, Settings settings, DataCollectionManager? dataCollectionManager)
    : AppTrackingPlatformBase(monoHandler, settings, dataCollectionManager)
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Runs inside UpdateConversionValue before the call is recorded, so a test can see when the
    /// platform is reached relative to other listeners.
    /// </summary>
    public Action? OnUpdate { get; set; }

    /// <summary>
    /// Initialize does not report ready by itself, so a test can check behaviour before and after
    /// this call.
    /// </summary>
    public void Finish() => InitializeFinished();

    public override void Initialize(bool dataSharable) => Calls.Add($"Initialize({dataSharable})");

    public override void DataSharableChanged(bool dataSharable) => Calls.Add($"DataSharableChanged({dataSharable})");

    public override void TrackInterstitialClickEvent() => Calls.Add("InterstitialClick");

    public override void TrackInterstitialImpressionEvent() => Calls.Add("InterstitialImpression");

    public override void TrackInterstitialMissedOpportunityEvent() => Calls.Add("InterstitialMissedOpportunity");

    public override void TrackRewardedImpressionEvent() => Calls.Add("RewardedImpression");

    public override void TrackRewardedMissedOpportunityEvent() => Calls.Add("RewardedMissedOpportunity");

    public override void TrackBannerImpressionEvent() => Calls.Add("BannerImpression");

    public override void TrackEvent(string eventKey) => Calls.Add("Event " + eventKey);

    /// <summary>
    /// The invariant culture keeps 0.0125 written with a point whatever the machine's language.
    /// </summary>
    public override void TrackRevenueEvent(string platformID, double revenue, string networkName, string adUnitId, string placement, string adType) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"Revenue({platformID},{revenue},{networkName},{adUnitId},{placement},{adType})"));

    public override void UpdateConversionValue(int conversionValue)
    {
        OnUpdate?.Invoke();
        Calls.Add($"CV {conversionValue}");
    }
}

public sealed class AppTrackingManagerTests : IDisposable
{
    /// <summary>
    /// The settings name the platform as text, so this must match the namespace and class exactly.
    /// A name that is not found gives the placeholder platform instead.
    /// </summary>
    private const string Recording = "Tovenrik.MarketingSDK.Tests.AppTracking.RecordingAppTrackingPlatform";
    private static readonly DateTime FirstSession = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Created for each test before its body runs, so Create already sees iOS when it builds the
    /// manager.
    /// </summary>
    private readonly IDisposable _platform = DevicePlatform.Use(MobilePlatform.IOS);

    public void Dispose() => _platform.Dispose();

    /// <summary>
    /// Starts the manager with the clock five minutes after the first session, well inside the
    /// counting window. The cast gives null when typeName leads to another platform, so such a test
    /// must ignore Platform and use the manager's own.
    /// </summary>
    private static (AppTrackingManager Manager, RecordingAppTrackingPlatform Platform, MarketingRig Rig, ManualClock Clock) Create(bool firstSession = true, string typeName = Recording)
    {
        var rig = new MarketingRig(new Settings { SDKConfigs = new SDKConfigs(), AppTrackingPlatformTypeName = typeName });
        var clock = new ManualClock(FirstSession.AddMinutes(5));
        rig.Scene.WallClock = clock;
        var m = new AppTrackingManager(rig.Host, rig.Settings, null);
        m.Initialize(true, firstSession, FirstSession);
        return (m, (m.Platform as RecordingAppTrackingPlatform)!, rig, clock);
    }

    private static IEnumerable<string> Values(RecordingAppTrackingPlatform p) => p.Calls.Where(c => c.StartsWith("CV", StringComparison.Ordinal));

    [Fact]
    public void OnIosInTheFirstDayImpressionsAddTheirTableWeights()
    {
        var (m, p, _, _) = Create();
        // In a first session, starting the manager also registers the value 0, after the
        // platform's own Initialize.
        Assert.Equal(new[] { "Initialize(True)", "CV 0" }, p.Calls);
        m.TrackInterstitialImpressionEvent();
        m.TrackInterstitialImpressionEvent();
        m.TrackRewardedImpressionEvent();
        m.TrackBannerImpressionEvent();
        // The first interstitial adds 3 and the first rewarded 3.5, so the second interstitial and
        // the banner add 3.05 together: 3 + 3.5 + 3.05 = 9.55. The platform receives the rounded
        // running sum after each impression, not rounded weights, and so ends at 10.
        Assert.Equal(9.55f, m.ConversionValue, 4);
        Assert.Equal(new[] { "CV 0", "CV 3", "CV 6", "CV 9", "CV 10" }, Values(p));
        Assert.Equal((1, 2, 1), (m.ShownBannerCount, m.ShownInterstitialCount, m.ShownRewardedCount));
        Assert.Equal(
            new[] { "InterstitialImpression", "InterstitialImpression", "RewardedImpression", "BannerImpression" },
            p.Calls.Where(c => c.EndsWith("Impression", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The limit is exclusive: 23 h 59 min after the first session still counts, exactly 24 h does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, true)]
    [InlineData(24 * 60, false)]
    [InlineData(3 * 24 * 60, false)]
    public void OnlyImpressionsWithin24HoursOfTheFirstSessionAreCounted(int minutesLater, bool counted)
    {
        var (m, p, _, clock) = Create();
        clock.UtcNow = FirstSession.AddMinutes(minutesLater);
        m.TrackInterstitialImpressionEvent();
        Assert.Equal(counted ? 1 : 0, m.ShownInterstitialCount);
        Assert.Equal(counted ? 3f : 0f, m.ConversionValue);
        // The window limits counting alone; the platform still gets the impression.
        Assert.Contains("InterstitialImpression", p.Calls);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The limit applies to the
    /// reported integer: 65.6 would round to 66 and is held at 63.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(5.85f, 6)]
    [InlineData(62.6f, 63)]
    [InlineData(65.6f, 63)]
    [InlineData(1000f, 63)]
    public void TheIntegerValueRoundsHalvesToEvenAndStopsAt63(float stored, int expected)
    {
        var (m, _, _, _) = Create();
        m.ConversionValue = stored;
        Assert.Equal(expected, m.ConversionValueInt);
    }

    [Fact]
    public void AStored626PlusAFirstInterstitialReports63()
    {
        var (m, p, _, _) = Create();
        m.ConversionValue = 62.6f;
        m.TrackInterstitialImpressionEvent();
        // The stored value goes past the limit, 62.6 + 3 = 65.6; only the reported integer is
        // capped.
        Assert.Equal(65.6f, m.ConversionValue, 4);
        // The new value is sent before the impression is forwarded, so it is the second call from
        // the end.
        Assert.Equal("CV 63", p.Calls[^2]);
    }

    [Fact]
    public void ImpressionsAfterTheLastTableEntryAddTheLastWeightAgain()
    {
        var (m, _, _, _) = Create();
        // Setting the counter by hand makes the next impression the 23rd, without 22 real ones
        // before it. That impression adds 1.02.
        m.ShownInterstitialCount = 22;
        m.ConversionValue = 0f;
        m.TrackInterstitialImpressionEvent();
        Assert.Equal(23, m.ShownInterstitialCount);
        Assert.Equal(1.02f, m.ConversionValue, 5);
        // The rewarded counter picks its own weight, so zero here gives the first rewarded weight,
        // 3.5, on top of the 1.02.
        m.ShownRewardedCount = 0;
        m.TrackRewardedImpressionEvent();
        Assert.Equal(1.02f + 3.5f, m.ConversionValue, 5);
    }

    [Fact]
    public void ListenersHearOfTheNewValueBeforeThePlatformReceivesIt()
    {
        var (m, p, _, _) = Create();
        var order = new List<string>();
        m.OnConversionValueUpdated += () => order.Add("event " + m.ConversionValueInt);
        p.OnUpdate = () => order.Add("platform");
        // One rewarded impression gives 3.5, which rounds to the even 4 that the listener reads.
        // The listener must already see the new value when it is called.
        m.TrackRewardedImpressionEvent();
        Assert.Equal(new[] { "event 4", "platform" }, order);
    }

    [Fact]
    public void OnAndroidNothingIsCountedButEveryEventStillReachesThePlatform()
    {
        // Overrides the class-wide iOS choice until this test ends, and has to come before Create
        // so that the manager runs as on Android.
        using var android = DevicePlatform.Use(MobilePlatform.Android);
        var (m, p, _, _) = Create();
        var raised = 0;
        m.OnConversionValueUpdated += () => raised++;
        for (var i = 0; i < 10; i++)
        {
            m.TrackInterstitialImpressionEvent();
        }

        m.TrackBannerImpressionEvent();
        m.TrackRewardedImpressionEvent();
        Assert.Equal((0, 0, 0, 0f), (m.ShownBannerCount, m.ShownInterstitialCount, m.ShownRewardedCount, m.ConversionValue));
        Assert.Equal(0, raised);
        // The value 0 from the first-session start is still sent; the impressions add no further
        // values.
        Assert.Equal(new[] { "CV 0" }, Values(p));
        Assert.Equal(10, p.Calls.Count(c => c == "InterstitialImpression"));
    }

    [Fact]
    public void ALaterSessionDoesNotRegisterTheValueZeroAgain()
    {
        var (_, p, _, _) = Create(firstSession: false);
        Assert.Equal(new[] { "Initialize(True)" }, p.Calls);
    }

    [Fact]
    public void ClicksMissedOpportunitiesAndRevenueAreForwardedAsGiven()
    {
        var (m, p, _, _) = Create();
        m.TrackInterstitialClickEvent();
        m.TrackInterstitialMissedOpportunityEvent();
        m.TrackRewardedMissedOpportunityEvent();
        m.TrackRevenueEvent("Max", 0.0125, "NetA", "unit-7", "menu", "Rewarded");
        // Skips the two calls that starting a first session makes, Initialize and the value 0.
        Assert.Equal(
            new[] { "InterstitialClick", "InterstitialMissedOpportunity", "RewardedMissedOpportunity", "Revenue(Max,0.0125,NetA,unit-7,menu,Rewarded)" },
            p.Calls.Skip(2));
    }

    [Fact]
    public void EveryDataSharingChangeReachesThePlatformAlsoBeforeItIsReady()
    {
        var (m, p, _, _) = Create();
        // The platform has not reported ready yet, so this shows that the change is neither held
        // back nor dropped.
        m.DataSharableChanged(false);
        Assert.Equal("DataSharableChanged(False)", p.Calls[^1]);
        p.Finish();
        m.DataSharableChanged(true);
        Assert.Equal("DataSharableChanged(True)", p.Calls[^1]);
        Assert.Equal(2, p.Calls.Count(c => c.StartsWith("DataSharableChanged", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnknownPlatformNameFallsBackToTheSilentPlaceholder()
    {
        var (m, _, _, _) = Create(typeName: "Missing.Platform");
        Assert.IsType<DummyAppTrackingPlatform>(m.Platform);
        Assert.False(m.Platform!.IsInitialized);
        Assert.Equal(-3f, m.InitializeDelay);
        Assert.Equal(ManagerInitializeTime.SDKInitialize, m.InitializeTime);
        m.TrackInterstitialImpressionEvent();
        // Counting is the manager's work, so it goes on with the placeholder platform.
        Assert.Equal(1, m.ShownInterstitialCount);
    }

    [Fact]
    public void TheValueAndCountersLiveInTheSettingsStoreUnderTheirKeys()
    {
        var (m, _, rig, _) = Create();
        m.TrackInterstitialImpressionEvent();
        // Reads the store directly to show that the properties write through at once. The literal
        // key names matter too: under a changed key, values saved earlier would no longer be
        // found.
        Assert.Equal(3f, rig.Scene.Settings.GetFloat(AppTrackingManager.ConversionValueDataKey));
        Assert.Equal(1, rig.Scene.Settings.GetInt("MarketingSDK_ShownInterstitialCount"));
        Assert.Equal("MarketingSDK_ShownBannerCount", AppTrackingManager.ShownBannerCountDataKey);
        Assert.Equal("MarketingSDK_ShownRewardedCount", AppTrackingManager.ShownRewardedCountDataKey);
    }
}
