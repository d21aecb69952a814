using Tovenrik.MarketingSDK.Appsflyer;
using Tovenrik.MarketingSDK.ATT;
using Tovenrik.MarketingSDK.Facebook;
using Tovenrik.MarketingSDK.GameAnalytics;
using Tovenrik.Services.AppsFlyer;
using Tovenrik.Services.Facebook;
using Tovenrik.Services.GameAnalytics;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>Start-up, consent and pause handling of the app-events, game-analytics, attribution and ATT adapters.</summary>
public sealed class AdapterLifecycleTests
{
    [Fact]
    public void TheAppEventsAdapterFollowsConsentRemembersAnEarlyChangeAndActivatesOnResumeOnlyWhileSharing()
    {
        using var rig = new ServiceRig();
        var fb = new FacebookAnalyticsPlatform(rig.Handler, rig.Settings);
        // A resume that comes before Initialize must do no harm: the activation count is still 0
        // three lines below.
        fb.ApplicationPauseChanged(false);
        fb.Initialize(true);
        // Initialize was told sharing is on, but this change arrives before the service is ready.
        // The adapter has to remember it and apply it at readiness; if it used the value given to
        // Initialize, both switches checked below would be on.
        fb.DataSharableChanged(false);
        Assert.Equal(0, FacebookService.Activations);

        rig.StepUntil("ready", () => fb.IsInitialized);
        Assert.False(FacebookService.AutoLogAppEventsEnabled);
        Assert.False(FacebookService.AdvertiserIdCollectionEnabled);
        Assert.Equal(0, FacebookService.Activations);
        Assert.Equal(1, rig.LinesWith("Facebook, SDK initialized. | InitCallback"));
        // A full pause and resume on a ready service, with sharing still off, must leave the count
        // at 0.
        fb.ApplicationPauseChanged(true);
        fb.ApplicationPauseChanged(false);
        Assert.Equal(0, FacebookService.Activations);

        // Sharing allowed now, with the app in the foreground: the held-back activation goes out once.
        fb.DataSharableChanged(true);
        Assert.True(FacebookService.AutoLogAppEventsEnabled && FacebookService.AdvertiserIdCollectionEnabled);
        Assert.Equal(1, FacebookService.Activations);
        // With sharing on, one pause and resume pair takes the count from 1 to 2, so just one of
        // the two calls activates.
        fb.ApplicationPauseChanged(true);
        fb.ApplicationPauseChanged(false);
        Assert.Equal(2, FacebookService.Activations);
        // There were two activations but this line is logged once: the one released by the consent
        // change does not write this text.
        Assert.Equal(1, rig.LinesWith("Facebook, SDK already initialized, calling Activate App. | ApplicationPauseChanged"));
        // Start-up has already left records, so the count is compared before and after instead of
        // with 0. A user property adds no record for this service, even with sharing on.
        var before = ServiceRecords.For(FacebookService.RecordName).Count;
        fb.SetUserProperty("ConversionValue", "3");
        Assert.Equal(before, ServiceRecords.For(FacebookService.RecordName).Count);
    }

    /// <summary>
    /// Two ways to stay not ready, told apart by the log line: an empty app id ends inside
    /// Initialize, before the service is asked, while a service failure is reported through
    /// InitCallback.
    /// </summary>
    [Theory]
    [InlineData("", false, "Facebook, Facebook app id not set canceling initialization. | Initialize")]
    [InlineData("fake-fb-app", true, "Facebook, failed to initialize SDK. | InitCallback")]
    public void TheAppEventsAdapterStaysNotReadyWithoutAnAppIdOrWhenTheServiceFails(string appId, bool serviceFails, string line)
    {
        using var rig = new ServiceRig();
        rig.Settings.SDKConfigs!.FacebookAppId = appId;
        // Has to be set before Initialize, because it decides how the next start of the service
        // ends.
        FacebookService.NextInitFails = serviceFails;
        var fb = new FacebookAnalyticsPlatform(rig.Handler, rig.Settings);
        fb.Initialize(true);
        // There is no ready state to wait for here, so a fixed ten frames gives a late callback
        // time to arrive before the negative check.
        rig.Step(10);
        Assert.False(fb.IsInitialized);
        Assert.Equal(1, rig.LinesWith(line));
    }

    /// <summary>
    /// The started state belongs to the service, not to the adapter. The second adapter therefore
    /// takes the "already initialized" branch, which logs a line and leaves its own IsInitialized
    /// false, even though the service is running.
    /// </summary>
    [Fact]
    public void ASecondAppEventsAdapterFindsTheServiceStartedAndDoesNotReportReady()
    {
        using var rig = new ServiceRig();
        var first = new FacebookAnalyticsPlatform(rig.Handler, rig.Settings);
        first.Initialize(true);
        rig.StepUntil("ready", () => first.IsInitialized);
        var second = new FacebookAnalyticsPlatform(rig.Handler, rig.Settings);
        second.Initialize(true);
        rig.Step(5);
        Assert.False(second.IsInitialized);
        Assert.Equal(1, rig.LinesWith("Facebook, SDK already initialized. | Initialize"));
    }

    /// <summary>
    /// Separates what Initialize does at once from what waits a frame: the component, build text
    /// and submission switch are checked before any step, and readiness only after one.
    /// </summary>
    [Fact]
    public void TheGameAnalyticsAdapterIsReadyOneFrameAfterInitializeWithItsBuildAndSubmissionSet()
    {
        using var rig = new ServiceRig();
        var ga = new GameAnalyticsPlatform(rig.Handler, rig.Settings);
        ga.Initialize(false);
        Assert.False(ga.IsInitialized);
        Assert.NotNull(rig.Handler.Object.GetComponent<GameAnalyticsComponent>());
        // The build text is the app version with " B" added, so version 1.2 would give "1.2 B".
        // Having an Android entry to hold it is what keeps the build-number flag below false.
        Assert.Equal(rig.Scene.Device.AppVersion + " B", GameAnalyticsSettings.Android!.Build);
        Assert.False(GameAnalyticsSettings.UsePlayerSettingsBuildNumber);
        Assert.False(GameAnalyticsService.EventSubmissionEnabled);
        rig.Step();
        Assert.True(ga.IsInitialized);
        Assert.Equal(1, rig.LinesWith("GameAnalytics, analytics initialized. | InitializeWaitDelay"));
        ga.DataSharableChanged(true);
        Assert.True(GameAnalyticsService.EventSubmissionEnabled);
    }

    [Fact]
    public void WithoutAnAndroidEntryTheServiceUsesTheAppsOwnBuildNumber()
    {
        using var rig = new ServiceRig();
        // With no platform entry left there is nowhere to put a build text, so the adapter turns
        // on the app's own build number. No frame is stepped, so this must happen inside
        // Initialize.
        GameAnalyticsSettings.Platforms.Clear();
        new GameAnalyticsPlatform(rig.Handler, rig.Settings).Initialize(true);
        Assert.True(GameAnalyticsSettings.UsePlayerSettingsBuildNumber);
    }

    /// <summary>
    /// One missing key is enough to cancel, and null counts the same as empty. The service itself
    /// must stay unstarted too, not just the adapter.
    /// </summary>
    [Theory]
    [InlineData("", "secret")]
    [InlineData("game", "")]
    [InlineData(null, null)]
    public void WithoutBothGameAnalyticsKeysThePlatformNeverStarts(string? game, string? secret)
    {
        using var rig = new ServiceRig();
        rig.Settings.SDKConfigs!.GameAnalyticsAndroidGameKey = game;
        rig.Settings.SDKConfigs.GameAnalyticsAndroidSecretKey = secret;
        var ga = new GameAnalyticsPlatform(rig.Handler, rig.Settings);
        ga.Initialize(true);
        rig.Step(5);
        Assert.False(ga.IsInitialized);
        Assert.False(GameAnalyticsService.IsInitialized);
        Assert.Equal(1, rig.LinesWith("GameAnalytics, Game Analytics game key or secret key not set canceling initialization. | Initialize"));
    }

    /// <summary>
    /// The last row casts 42, a number none of the other rows use, to show that an unlisted reason
    /// gives Undefined instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(AdFailReason.Unknown, GAAdError.Unknown)]
    [InlineData(AdFailReason.NotReady, GAAdError.NoFill)]
    [InlineData(AdFailReason.DisplayFailed, GAAdError.InternalError)]
    [InlineData(AdFailReason.Offline, GAAdError.Offline)]
    [InlineData((AdFailReason)42, GAAdError.Undefined)]
    public void FailureReasonsMapToTheServicesErrorCodes(AdFailReason reason, GAAdError error) =>
        Assert.Equal(error, GameAnalyticsPlatform.AdFailReasonToGAAdError(reason));

    [Fact]
    public void TheAttributionAdapterStartsWithItsKeysAndNeverLogsTheDeveloperKey()
    {
        using var rig = new ServiceRig();
        rig.Settings.OnAfterLoad();
        var af = new AppsflyerAppTrackingPlatform(rig.Handler, rig.Settings, null);
        // An event tracked before Initialize is dropped, not queued, and leaves neither a record
        // nor a log line. The later checks for exactly one 'tv_inter_imp' depend on this; a queued
        // event would make two.
        af.TrackEvent("tv_inter_imp");
        Assert.Equal(0, ServiceRecords.For(AppsFlyerService.RecordName).Count);
        Assert.Equal(0, rig.LinesWith("tv_inter_imp"));

        // The consent choice reaches the service even before its start, so attribution can start
        // already anonymised.
        af.DataSharableChanged(false);
        Assert.True(AppsFlyerService.IsAnonymized);
        af.Initialize(true);
        Assert.True(af.IsInitialized && AppsFlyerService.IsStarted);
        Assert.True(AppsFlyerService.IsDebug);
        Assert.Equal("com.example.fake", AppsFlyerService.AppId);
        af.DataSharableChanged(true);
        Assert.False(AppsFlyerService.IsAnonymized);

        // Of these three calls only the interstitial one sends an event. The banner and conversion
        // calls just write a log line, which is why a single sendEvent record is expected below.
        af.TrackInterstitialImpressionEvent();
        af.TrackBannerImpressionEvent();
        af.UpdateConversionValue(12);
        Assert.Equal(1, rig.LinesWith("Appsflyer, Tracking interstitial impression event. | TrackInterstitialImpressionEvent"));
        Assert.Equal(1, rig.LinesWith("Appsflyer, track event with token 'tv_inter_imp' sent. | TrackEvent"));
        Assert.Equal(1, rig.LinesWith("Appsflyer, not track banner impression event."));
        Assert.Equal(1, rig.LinesWith("Appsflyer, Appsflyer updates Conversion Value by itself | UpdateConversionValue"));
        // The list also holds other operations, such as the anonymisation changes made above, so
        // it is filtered to sends before counting.
        var sent = Records.Of(AppsFlyerService.RecordName).Where(r => (string?)r["op"] == "sendEvent").ToList();
        Assert.Equal("tv_inter_imp", (string?)Assert.Single(sent)["name"]);
        // Compared as raw JSON, so the quantity has to stay the text "1" and not become a number.
        Assert.Equal("""{"af_quantity":"1"}""", sent[0]["values"]!.ToJsonString());
        // The key is searched for in both places it could leak to: the adapter's log lines and the
        // service's own recent records.
        Assert.DoesNotContain(rig.Lines, l => l.Contains("fake-af-dev-key", StringComparison.Ordinal));
        Assert.DoesNotContain(ServiceRecords.For(AppsFlyerService.RecordName).Recent(), l => l.Contains("fake-af-dev-key", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the second row the tab is removed, each of the two spaces becomes an underscore and
    /// letters turn lower case, so "Ad\tMob  Net" gives "admob__net"; 0.000123456 is cut to five
    /// decimals, "0.00012". Rewarded shortens to "rew" and Interstitial to "inter". Native has no
    /// short form, so its token ends in a bare underscore, while the ad type value still carries
    /// the full lower-case word.
    /// </summary>
    [Theory]
    [InlineData("Applovin MAX", "Big Ad Net", "Rewarded", 1.5, "ad_revenue_big_ad_net_rew", "applovin_max_sdk", "rewarded", "1.50000")]
    [InlineData("IronSource", "Ad\tMob  Net", "Interstitial", 0.000123456, "ad_revenue_admob__net_inter", "ironsource_sdk", "interstitial", "0.00012")]
    [InlineData("Applovin MAX", "Net", "Native", 2, "ad_revenue_net_", "applovin_max_sdk", "native", "2.00000")]
    [InlineData("Applovin MAX", "Net", "Banner", 0, "ad_revenue_net_banner", "applovin_max_sdk", "banner", "0.00000")]
    public void RevenueEventsCarryTheNormalisedNetworkAndShortAdType(string platform, string network, string adType, double revenue, string token, string mediated, string lowerType, string revenueText)
    {
        using var rig = new ServiceRig();
        var af = new AppsflyerAppTrackingPlatform(rig.Handler, rig.Settings, null);
        af.Initialize(true);
        af.TrackRevenueEvent(platform, revenue, network, "unit-1", "Home", adType);
        // The start-up leaves records as well, so the revenue event is the last one, not the only
        // one.
        var sent = Records.Of(AppsFlyerService.RecordName).Last();
        Assert.Equal(token, (string?)sent["name"]);
        var values = sent["values"]!.AsObject();
        // The sequence comparison checks the order of the keys as well as their names, so adding
        // or moving a value breaks it.
        Assert.Equal(
            ["af_currency", "af_revenue", "af_adrev_placement_id", "ad_unit_id", "af_adrev_network_name", "af_adrev_mediated_network_name", "af_adrev_ad_type"],
            values.Select(kv => kv.Key));
        Assert.Equal(revenueText, (string?)values["af_revenue"]);
        Assert.Equal(mediated, (string?)values["af_adrev_mediated_network_name"]);
        Assert.Equal(lowerType, (string?)values["af_adrev_ad_type"]);
        Assert.Equal(1, rig.LinesWith("Appsflyer, track revenue event with 'token : " + token + " - platform: " + mediated + ", revenue: " + revenueText));
    }

    /// <summary>
    /// Unlike a missing key, an unknown platform name throws to the caller. The unchanged record
    /// count shows that the name is checked before anything is sent.
    /// </summary>
    [Fact]
    public void AnUnknownAdPlatformIsAnErrorToTheCallerAndNothingIsSent()
    {
        using var rig = new ServiceRig();
        var af = new AppsflyerAppTrackingPlatform(rig.Handler, rig.Settings, null);
        af.Initialize(true);
        var before = ServiceRecords.For(AppsFlyerService.RecordName).Count;
        var e = Assert.Throws<ArgumentException>(() => af.TrackRevenueEvent("Dummy", 1, "n", "u", "p", "Banner"));
        Assert.Equal("Undefined Ad Platform ID.", e.Message);
        Assert.Equal(before, ServiceRecords.For(AppsFlyerService.RecordName).Count);
    }

    /// <summary>
    /// Each missing value has its own log line. The two events tracked afterwards must neither
    /// throw nor leave a record, so callers need not check IsInitialized first.
    /// </summary>
    [Theory]
    [InlineData("", "app", "Appsflyer, Appsflyer Dev Key not set canceling initialization.")]
    [InlineData("key", "", "Appsflyer, Appsflyer App Id not set canceling initialization.")]
    public void WithoutAKeyAttributionStaysOffAndDropsEveryEvent(string key, string app, string line)
    {
        using var rig = new ServiceRig();
        rig.Settings.SDKConfigs!.AppsflyerDevKey = key;
        rig.Settings.SDKConfigs.AppsflyerAndroidAppID = app;
        var af = new AppsflyerAppTrackingPlatform(rig.Handler, rig.Settings, null);
        af.Initialize(true);
        af.TrackInterstitialClickEvent();
        af.TrackRevenueEvent("Applovin MAX", 1, "n", "u", "p", "Banner");
        Assert.False(af.IsInitialized);
        Assert.Equal(1, rig.LinesWith(line));
        Assert.Equal(0, ServiceRecords.For(AppsFlyerService.RecordName).Count);
    }

    /// <summary>
    /// No frame is stepped, so the answer has to come inside the call. The second call passes null
    /// to show the callback is optional, and the list therefore holds one answer, not two.
    /// </summary>
    [Fact]
    public void TheSystemATTAdapterAnswersNotAvailableAtOnce()
    {
        using var rig = new ServiceRig();
        var att = new SystemATTPlatform(rig.Handler, rig.Settings);
        att.Initialize();
        var answers = new List<ATTStatus>();
        att.ShowATTDialogOrGetStatus(answers.Add);
        att.ShowATTDialogOrGetStatus(null);
        Assert.Equal([ATTStatus.NotAvailable], answers);
        Assert.Equal(ATTStatus.NotAvailable, att.GetATTStatus());
    }
}
