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
    public void The_placeholders_answer_to_their_full_type_names(string name, Type type)
    {
        Assert.Equal(name, type.FullName);
        Assert.Same(type, GenericUtilities.FindType(name));
    }

    [Fact]
    public void The_analytics_placeholder_is_ready_inside_its_start_and_accepts_every_call()
    {
        var rig = new MarketingRig();
        var p = new DummyAnalyticsPlatform(rig.Host, rig.Settings);
        var ready = 0;
        p.OnInitializeFinished += () => ready += p.IsInitialized ? 1 : 100;
        Assert.Equal("Dummy", p.PlatformID);
        p.Initialize(false);
        Assert.Equal(1, ready);
        p.LogLevelEvent(1, "l", LevelStatus.Start, null, null);
        p.LogRewardedAdImpressionEvent("p", "u", "o", new AdInfo("u", "n", "pl", "c", 1, AdType.Rewarded));
    }

    [Fact]
    public void The_remote_placeholder_reports_ready_then_fetched_at_once()
    {
        var rig = new MarketingRig();
        var p = new DummyRemoteConfigPlatform(rig.Host, rig.Settings);
        var order = new List<string>();
        p.OnInitializeFinished += () => order.Add("ready");
        p.OnRemoteFetched += () => order.Add("fetched " + p.IsRemoteFetched);
        p.Initialize(true);
        Assert.Equal(new[] { "ready", "fetched True" }, order);
    }

    [Fact]
    public void The_attribution_placeholder_never_reports_ready()
    {
        var rig = new MarketingRig();
        var p = new DummyAppTrackingPlatform(rig.Host, rig.Settings, null);
        p.Initialize(true);
        p.UpdateConversionValue(5);
        p.TrackRevenueEvent("p", 1, "n", "u", "pl", "Banner");
        Assert.False(p.IsInitialized);
    }
}
