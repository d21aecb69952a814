/*
 * Pins how the dummy analytics, remote-config and app-tracking platforms behave when they stand in
 * for real ones. The type names are checked through GenericUtilities.FindType, and each platform
 * is then started on a fresh rig with handlers attached before Initialize, because the events are
 * raised inside that call.
 */
using Tovenrik.MarketingSDK.Dummy.Analytics;
using Tovenrik.MarketingSDK.Dummy.AppTracking;
using Tovenrik.MarketingSDK.Dummy.RemoteConfig;

namespace Tovenrik.MarketingSDK.Tests.Placeholders;

public class DummyMarketingPlatformsTests
{
    [Theory]
    [InlineData("Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform", typeof(DummyAnalyticsPlatform))]
    [InlineData("Tovenrik.MarketingSDK.Dummy.RemoteConfig.DummyRemoteConfigPlatform", typeof(DummyRemoteConfigPlatform))]
    [InlineData("Tovenrik.MarketingSDK.Dummy.AppTracking.DummyAppTrackingPlatform", typeof(DummyAppTrackingPlatform))]
    public void ThePlaceholdersAnswerToTheirFullTypeNames(string name, Type type)
    {
        Assert.Equal(name, type.FullName);
        Assert.Same(type, GenericUtilities.FindType(name));
    }

    [Fact]
    public void TheAnalyticsPlaceholderIsReadyInsideItsStartAndAcceptsEveryCall()
    {
        var rig = new MarketingRig();
        var p = new DummyAnalyticsPlatform(rig.Host, rig.Settings);
        var ready = 0;
        // Adds 1 when IsInitialized is already true as the event fires and 100 when it is not. A
        // total of 1 therefore proves both a single raise and the right order; two good raises
        // would give 2.
        p.OnInitializeFinished += () => ready += p.IsInitialized ? 1 : 100;
        Assert.Equal("Dummy", p.PlatformID);
        p.Initialize(false);
        Assert.Equal(1, ready);
        p.LogLevelEvent(1, "l", LevelStatus.Start, null, null);
        p.LogRewardedAdImpressionEvent("p", "u", "o", new AdInfo("u", "n", "pl", "c", 1, AdType.Rewarded));
    }

    [Fact]
    public void TheRemotePlaceholderReportsReadyThenFetchedAtOnce()
    {
        var rig = new MarketingRig();
        var p = new DummyRemoteConfigPlatform(rig.Host, rig.Settings);
        var order = new List<string>();
        p.OnInitializeFinished += () => order.Add("ready");
        // The flag is read inside the handler, so "fetched True" shows it was set before the event
        // was raised.
        p.OnRemoteFetched += () => order.Add("fetched " + p.IsRemoteFetched);
        p.Initialize(true);
        Assert.Equal(new[] { "ready", "fetched True" }, order);
    }

    [Fact]
    public void TheAttributionPlaceholderNeverReportsReady()
    {
        var rig = new MarketingRig();
        var p = new DummyAppTrackingPlatform(rig.Host, rig.Settings, null);
        p.Initialize(true);
        p.UpdateConversionValue(5);
        p.TrackRevenueEvent("p", 1, "n", "u", "pl", "Banner");
        Assert.False(p.IsInitialized);
    }
}
