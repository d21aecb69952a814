/*
 * Runs the marketing managers together through startup, events, remote values and A/B selection,
 * then searches the captured log for configured keys. Settings are filled with distinctive key
 * values, the managers are built and driven under Debug logging, and each captured message is
 * checked against each listed key. The order matters: logging is captured before the first manager
 * exists, so constructor lines are searched too.
 */
using Tovenrik.MarketingSDK.Tests.ABTest;
using Tovenrik.MarketingSDK.Tests.RemoteConfig;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.Analytics;

/// <summary>
/// The run touches static state, such as the remote values and the loading-completed flag. xUnit
/// doesn't run tests of one collection in parallel, which keeps others in this collection from
/// changing that state midway.
/// </summary>
[Collection(RemoteConfig.RemoteValuesCollection.Name)]
public sealed class MarketingKeysStayOutOfLogsTests : IDisposable
{
    /// <summary>
    /// Makes the code see an iOS device for the whole test, which matches the cohort being active
    /// on iOS; Dispose ends it.
    /// </summary>
    private readonly IDisposable _ios = DevicePlatform.Use(MobilePlatform.IOS);

    /// <summary>
    /// Runs after the test even when it fails, so the static loading flag doesn't leak into later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        _ios.Dispose();
        RemoteConfigManager.ResetLoadingCompleted();
    }

    [Fact]
    public void NoKeyOfThePerGameRecordReachesALogLineEvenAtDebugLevel()
    {
        // The keys are deliberately not registered for masking: the managers must not write them at all.
        var keys = new SDKConfigs
        {
            GameID = "game-id-1",
            AppsflyerDevKey = "AF-DEV-KEY-123",
            GameAnalyticsAndroidGameKey = "GA-GAME-KEY-456",
            GameAnalyticsAndroidSecretKey = "GA-SECRET-789",
            GameAnalyticsIOSSecretKey = "GA-IOS-SECRET-000",
            AppGroupEncryptionKey = "kF7#q2Lm",
            ApplovinMaxSdkKey = "MAX-SDK-KEY-999",
            AdjustAppToken = "ADJUST-TOKEN-42",
        };
        // The second analytics name matches no type, so the handling of unknown names is part of
        // the searched log as well.
        var rig = new MarketingRig(new Settings
        {
            SDKConfigs = keys,
            AnalyticsPlatformTypeName = ["Tovenrik.MarketingSDK.Tests.Analytics.LaterAnalyticsPlatform", "No.Such.Type"],
            RemoteConfigPlatformTypeName = "Tovenrik.MarketingSDK.Tests.RemoteConfig.ScriptedRemoteConfigPlatform",
            AppTrackingPlatformTypeName = "Tovenrik.MarketingSDK.Tests.AppTracking.RecordingAppTrackingPlatform",
        });
        rig.Scene.WallClock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        TestRemoteValues.Reset();

        using var level = new LogLevelScope(LogLevel.Debug);
        using var log = Log.Capture();
        var analytics = new AnalyticsManager(rig.Host, rig.Settings);
        var remote = new RemoteConfigManager(rig.Host, rig.Settings);
        var tracking = new AppTrackingManager(rig.Host, rig.Settings, null);
        var ab = new ABTestController(rig.Host, () => 0f);
        analytics.LogGenericEvent("early");
        analytics.Initialize(true, true, rig.Scene.WallClock.GetUtcNow().UtcDateTime);
        remote.Initialize(true, true, rig.Scene.WallClock.GetUtcNow().UtcDateTime);
        tracking.Initialize(true, true, rig.Scene.WallClock.GetUtcNow().UtcDateTime);
        ab.Initialize(new ABTestSettings { isActive = true, abCohorts = [new ABCohort { cohortName = nameof(TestCohort.Control), isActiveOnIOS = true }], iosSettings = new PlatformSettings { userPercentForTest = 1f } });
        ((RecordingAnalyticsPlatform)analytics.Platforms[0]).Finish();
        ((ScriptedRemoteConfigPlatform)remote.Platform!).Deliver(new() { ["Count"] = "not a number" });
        // Tracking and impression calls come after initialization, so their log lines, which carry
        // network, unit and revenue details, are searched too.
        tracking.TrackInterstitialImpressionEvent();
        tracking.TrackRevenueEvent("Max", 0.5, "Net", "unit", "menu", "Interstitial");
        analytics.LogInterstitialAdImpressionEvent("Max", "unit", new AdInfo("unit", "Net", "menu", "c", 0.5, AdType.Interstitial));
        remote.SetLoadingCompleted();
        // Advances as many whole frames as fit in 11 units of frame time, giving timed work a
        // chance to run and log.
        rig.Tick((int)(11 / MarketingRig.Frame));

        // Without this the loops below would pass on an empty log and prove nothing.
        Assert.NotEmpty(log.Entries);
        // GameID is set above but is not among the values searched for.
        var secrets = new[] { keys.AppsflyerDevKey, keys.GameAnalyticsAndroidGameKey, keys.GameAnalyticsAndroidSecretKey, keys.GameAnalyticsIOSSecretKey, keys.AppGroupEncryptionKey, keys.ApplovinMaxSdkKey, keys.AdjustAppToken };
        foreach (var line in log.Messages)
        {
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(secret!, line, StringComparison.Ordinal);
            }
        }
    }
}
