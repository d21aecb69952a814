/*
 * Supplies the platforms and the rig that the bootstrap tests run on. BootstrapRig resets the
 * static state, builds a headless scene with a given store and clock, and installs the settings
 * before Start adds the MarketingSDK component. The platforms are named in the settings by their
 * full type names; some record what they receive, one answers the consent question, and
 * HandAdPlatform reports when a test calls Raise. Tick then moves the scene on frame by frame, and
 * Dispose clears the static state for the next test.
 */
using Tovenrik.MarketingSDK.Tests.Analytics;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.Bootstrap;

/// <summary>An analytics platform that records every call and is ready as soon as it is started.</summary>
public sealed class ReadyRecordingAnalyticsPlatform(Component monoHandler, Settings settings) : RecordingAnalyticsPlatform(monoHandler, settings)
{
    public override void Initialize(bool dataSharable)
    {
        // The start is recorded before ready is reported, so calls that follow from being ready
        // come after it in the list.
        base.Initialize(dataSharable);
        Finish();
    }
}

/// <summary>A consent-region platform that answers "consent applies" when started.</summary>
public sealed class AppliesGDPRPlatform(Component monoHandler, Settings settings) : GDPRPlatformBase(monoHandler, settings)
{
    public override void Initialize()
    {
        // Set before the answer goes out, so a handler of the result already finds the platform
        // initialized.
        IsInitialized = true;
        SendGdprComplianceResult(GDPRComplianceResult.Applies);
    }
}

/// <summary>An ad platform whose reports the test raises by hand.</summary>
public sealed class HandAdPlatform(Component monoHandler, Settings settings) : AdPlatformBase(monoHandler, settings)
{
    /// <summary>
    /// Appears as the platform name in the expected analytics and revenue calls.
    /// </summary>
    public override string PlatformID { get; protected set; } = "Hand";

    public override void Initialize(bool dataSharable) => InitializeFinished();

    public override void DataSharableChanged(bool dataSharable)
    {
    }

    public override void LoadBanner()
    {
    }

    public override void ShowBanner()
    {
    }

    public override void HideBanner()
    {
    }

    public override float GetBannerHeight() => 0f;

    public override void LoadInterstitial()
    {
    }

    /// <summary>
    /// An ad counts as available at once, so tests need no loading step. Showing one does nothing
    /// by itself; its reports come from Raise.
    /// </summary>
    public override bool IsInterstitialAvailable() => true;

    public override void ShowInterstitial()
    {
    }

    public override void LoadRewarded()
    {
    }

    public override bool IsRewardedAvailable() => true;

    public override void ShowRewarded()
    {
    }

    /// <summary>
    /// Turns a report name from a test table into the matching base-class call, as an ad network's
    /// callback would. The base class then informs its listeners.
    /// </summary>
    public void Raise(string report, string u, AdInfo info)
    {
        switch (report)
        {
            case "BannerLoadRequested": BannerLoadRequested(u); break;
            // The flag marks the load as successful; this switch has no case for a failed load.
            case "BannerLoaded": BannerLoadFinished(u, true); break;
            case "BannerShowed": BannerShowed(u); break;
            case "BannerClicked": BannerClicked(u); break;
            case "BannerImpression": BannerImpression(u, info); break;
            case "InterstitialLoadRequested": InterstitialLoadRequested(u); break;
            case "InterstitialLoaded": InterstitialLoadFinished(u, true); break;
            case "InterstitialShowed": InterstitialShowed(u); break;
            case "InterstitialMissed": InterstitialMissedOpportunity(u); break;
            case "InterstitialClosedFailed": InterstitialShowFinished(u, false); break;
            case "InterstitialClicked": InterstitialClicked(u); break;
            case "InterstitialImpression": InterstitialImpression(u, info); break;
            case "RewardedLoadRequested": RewardedLoadRequested(u); break;
            case "RewardedLoaded": RewardedLoadFinished(u, true); break;
            case "RewardedShowed": RewardedShowed(u); break;
            case "RewardedMissed": RewardedMissedOpportunity(u); break;
            // Both flags false stand for an ad that could not be displayed; the next case passes
            // true twice and leads to the reward event.
            case "RewardedClosedFailed": RewardedShowFinished(u, false, false); break;
            case "RewardedEarned": RewardedShowFinished(u, true, true); break;
            case "RewardedClicked": RewardedClicked(u); break;
            case "RewardedImpression": RewardedImpression(u, info); break;
            // A mistyped name in a table fails the test here; otherwise it could pass in a row
            // that expects no calls.
            default: throw new ArgumentException("unknown report " + report, nameof(report));
        }
    }
}

/// <summary>An attribution platform that records the calls it receives.</summary>
public sealed class RecordingAppTrackingPlatform(Component monoHandler, Settings settings, DataCollectionManager dataCollectionManager)
    : AppTrackingPlatformBase(monoHandler, settings, dataCollectionManager)
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Ready as soon as it is started. Neither the start nor a data sharing change is recorded, so
    /// Calls holds just the tracking and conversion value calls.
    /// </summary>
    public override void Initialize(bool dataSharable) => InitializeFinished();

    public override void DataSharableChanged(bool dataSharable)
    {
    }

    public override void TrackInterstitialClickEvent() => Calls.Add("TrackInterstitialClickEvent()");

    public override void TrackInterstitialImpressionEvent() => Calls.Add("TrackInterstitialImpressionEvent()");

    public override void TrackInterstitialMissedOpportunityEvent() => Calls.Add("TrackInterstitialMissedOpportunityEvent()");

    public override void TrackRewardedImpressionEvent() => Calls.Add("TrackRewardedImpressionEvent()");

    public override void TrackRewardedMissedOpportunityEvent() => Calls.Add("TrackRewardedMissedOpportunityEvent()");

    public override void TrackBannerImpressionEvent() => Calls.Add("TrackBannerImpressionEvent()");

    public override void TrackEvent(string eventKey) => Calls.Add($"TrackEvent({eventKey})");

    /// <summary>
    /// The invariant culture makes a revenue of 0.25 read the same on every machine.
    /// </summary>
    public override void TrackRevenueEvent(string platformID, double revenue, string networkName, string adUnitId, string placement, string adType) =>
        Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"TrackRevenueEvent({platformID},{revenue},{networkName},{adUnitId},{placement},{adType})"));

    public override void UpdateConversionValue(int conversionValue) => Calls.Add($"UpdateConversionValue({conversionValue})");
}

/// <summary>
/// A headless scene with the marketing bootstrap on one object, an in-memory store and a hand-set wall clock, stepped by
/// 1/64 s frames. The settings asset is handed to the bootstrap instead of being read from a file.
/// </summary>
internal sealed class BootstrapRig : IDisposable
{
    /// <summary>
    /// A power of two, so frame times add up without rounding error and 64 frames make exactly one
    /// second of game time.
    /// </summary>
    public const double Frame = 1.0 / 64.0;

    /// <summary>
    /// A store passed in outlives the rig, so two rigs sharing one store act as two runs of the
    /// same installation. The static reset comes first, since UseSettings writes static state that
    /// a later reset could clear.
    /// </summary>
    public BootstrapRig(Settings? settings = null, SettingsStore? store = null, DateTime? now = null)
    {
        MarketingSDK.ResetStatics();
        Clock = new ManualClock(now ?? new DateTime(2024, 3, 5, 7, 41, 0, DateTimeKind.Utc));
        Store = store ?? SettingsStore.InMemory();
        Host = new HeadlessHost(new Scene(Store, Clock), Frame, 540, 960);
        // Evaluated when the host asks for it, so it describes the scene at that moment.
        Host.State = () => $"frame {Scene.Time.FrameCount}, instance {(MarketingSDK.Instance is null ? "none" : "running")}";
        Settings = settings ?? DefaultSettings();
        MarketingSDK.UseSettings(Settings);
    }

    /// <summary>The test kit's host that runs the scene on the real main loop and headless backend.</summary>
    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public ManualClock Clock { get; }

    public SettingsStore Store { get; }

    public Settings Settings { get; }

    public MarketingSDK? Sdk { get; private set; }

    /// <summary>Placeholder platforms everywhere, but a recording analytics platform that is ready when started.</summary>
    public static Settings DefaultSettings() => new()
    {
        SDKConfigs = new SDKConfigs { TermsOfUseURL = "https://example.test/terms", PrivacyPolicyURL = "https://example.test/privacy" },
        AnalyticsPlatformTypeName = [typeof(ReadyRecordingAnalyticsPlatform).FullName!],
        LogLevel = LogLevel.Debug,
        PrivacyPolicyPanelTemplate = MarketingTemplates.Find(PrivacyPolicyPanelTemplate.Name),
        InfoDialogPanelTemplate = MarketingTemplates.Find(InfoDialogPanelTemplate.Name),
    };

    /// <summary>
    /// Adds the component that starts the library. Tests subscribe to its events after this call
    /// and before the first Tick, because the managers start during the frames.
    /// </summary>
    public MarketingSDK Start()
    {
        Sdk = Scene.CreateObject("Marketing SDK").AddComponent<MarketingSDK>();
        return Sdk;
    }

    public void Tick(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Needs a started library and settings whose first analytics platform is a recording one, as
    /// in DefaultSettings; other settings make the cast fail.
    /// </summary>
    public RecordingAnalyticsPlatform Analytics => (RecordingAnalyticsPlatform)MarketingSDK.Analytics.Platforms[0];

    /// <summary>
    /// The scene is closed first and the static state cleared after it, so nothing done while
    /// closing is left for the next test.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        MarketingSDK.ResetStatics();
    }
}
