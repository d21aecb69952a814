
/*
 * Checks that AnalyticsCacher holds analytics calls as records and later makes the same calls on a
 * real platform. Tests log into the cacher, hand it a recording platform through
 * ApplyCachedDataToPlatform, then compare the lines that platform wrote. They cover order,
 * argument passing, the record limit and an empty replay. The target is never initialized here, as
 * replay calls its operations directly.
 */
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK.Tests.Analytics;

public class AnalyticsCacherTests
{
    /// <summary>
    /// Cacher and target share one rig. The target is a LaterAnalyticsPlatform, whose name also
    /// appears in the replay log line checked below.
    /// </summary>
    private static (AnalyticsCacher Cacher, RecordingAnalyticsPlatform Target) Create()
    {
        var rig = new MarketingRig();
        return (new AnalyticsCacher(rig.Host, rig.Settings), new LaterAnalyticsPlatform(rig.Host, rig.Settings));
    }

    /// <summary>
    /// The count is still 3 after the replay, so replaying leaves the records in place; a second
    /// replay would send them again.
    /// </summary>
    [Fact]
    public void ReplayCallsThePlatformsOwnOperationsInRecordedOrder()
    {
        var (c, target) = Create();
        c.LogGenericEvent("a");
        c.SetUserProperty("p", "v");
        c.LogGenericEvent("b");
        c.ApplyCachedDataToPlatform(target);
        Assert.Equal(new[] { "LogGenericEvent(a)", "SetUserProperty(p,v)", "LogGenericEvent(b)" }, target.Calls);
        Assert.Equal(3, c.RecordCount);
    }

    /// <summary>
    /// Initialize and DataSharableChanged are called last but are missing from the expected lines:
    /// they are lifecycle calls, not events to hold. The final line is therefore still the rewarded
    /// impression.
    /// </summary>
    [Fact]
    public void EveryOperationOfTheContractIsRecordedWithItsArgumentsAndReplayed()
    {
        var (c, target) = Create();
        var info = new AdInfo("u", "Net", "place", "cr", 1.5, AdType.Rewarded);
        var list = new List<EventParameter> { new("k", "v") };
        c.LogGenericEventWithParams("e", list);
        c.LogLevelEvent(2, "lvl", LevelStatus.Skip, 0f, null);
        c.LogBannerAdLoadRequestedEvent("P", "u");
        c.LogBannerAdLoadedEvent("P", "u");
        c.LogBannerAdShownEvent("P", "u");
        c.LogBannerAdClickedEvent("P", "u");
        c.LogBannerAdImpressionEvent("P", "u", info);
        c.LogInterstitialAdLoadRequestedEvent("P", "u");
        c.LogInterstitialAdLoadedEvent("P", "u");
        c.LogInterstitialAdShownEvent("P", "u");
        c.LogInterstitialAdShowFailedEvent("P", "u", AdFailReason.NotReady);
        c.LogInterstitialAdClickedEvent("P", "u");
        c.LogInterstitialMissedOpportunityEvent("P", "u");
        c.LogInterstitialAdImpressionEvent("P", "u", info);
        c.LogRewardedAdLoadRequestedEvent("P", "u");
        c.LogRewardedAdLoadedEvent("P", "u");
        c.LogRewardedAdShownEvent("P", "u", "shop");
        c.LogRewardedAdShowFailedEvent("P", "u", "shop", AdFailReason.DisplayFailed);
        c.LogRewardedAdRewardEarnedEvent("P", "u", "shop");
        c.LogRewardedMissedOpportunityEvent("P", "u", "shop");
        c.LogRewardedAdImpressionEvent("P", "u", "shop", info);
        c.Initialize(true);
        c.DataSharableChanged(false);

        Assert.Equal("LogGenericEventWithParams", c.Records[0].methodName);
        // Records keep argument references, so the list at index 1, after the key, must be the
        // same object and not an equal copy.
        Assert.Same(list, c.Records[0].parameterValues[1]);
        // Five values for LogLevelEvent: index, ID, status, time and the null parameter list. A
        // null argument keeps its slot, so positions still match at replay.
        Assert.Equal(5, c.Records[1].parameterValues.Length);

        c.ApplyCachedDataToPlatform(target);
        Assert.Equal(
            new[]
            {
                "LogGenericEventWithParams(e,[k=v])", "LogLevelEvent(2,lvl,Skip,0,null)",
                "LogBannerAdLoadRequestedEvent(P,u)", "LogBannerAdLoadedEvent(P,u)", "LogBannerAdShownEvent(P,u)", "LogBannerAdClickedEvent(P,u)", "LogBannerAdImpressionEvent(P,u,info:u)",
                "LogInterstitialAdLoadRequestedEvent(P,u)", "LogInterstitialAdLoadedEvent(P,u)", "LogInterstitialAdShownEvent(P,u)", "LogInterstitialAdShowFailedEvent(P,u,NotReady)",
                "LogInterstitialAdClickedEvent(P,u)", "LogInterstitialMissedOpportunityEvent(P,u)", "LogInterstitialAdImpressionEvent(P,u,info:u)",
                "LogRewardedAdLoadRequestedEvent(P,u)", "LogRewardedAdLoadedEvent(P,u)", "LogRewardedAdShownEvent(P,u,shop)", "LogRewardedAdShowFailedEvent(P,u,shop,DisplayFailed)",
                "LogRewardedAdRewardEarnedEvent(P,u,shop)", "LogRewardedMissedOpportunityEvent(P,u,shop)", "LogRewardedAdImpressionEvent(P,u,shop,info:u)",
            },
            target.Calls);
        // The rewarded impression takes platform ID, unit ID, origin and info, which puts the info
        // at index 3.
        Assert.Same(info, target.Arguments[^1][3]);
    }

    /// <summary>
    /// The loop fills the cacher exactly, with e0 to e8191. The next two calls are refused whatever
    /// their operation, and the earliest records are kept in preference to the newest.
    /// </summary>
    [Fact]
    public void At8192RecordsFurtherCallsAreDroppedWithALineEachAndTheHeldOnesStillReplay()
    {
        var (c, target) = Create();
        for (var i = 0; i < AnalyticsCacher.MaxRecordCount; i++)
        {
            c.LogGenericEvent("e" + i);
        }

        // Capture starts after the cacher is full, so the two discard lines are all it should
        // hold.
        using (new LogLevelScope(LogLevel.Info))
        using (var log = Log.Capture())
        {
            c.LogRewardedAdShownEvent("P", "u", "o");
            c.SetUserProperty("late", "v");
            Assert.Equal(8192, c.RecordCount);
            Assert.Equal(
                new[]
                {
                    "Max record count reached at 8192, discarding analytic event for method : LogRewardedAdShownEvent | AddMethodToCache",
                    "Max record count reached at 8192, discarding analytic event for method : SetUserProperty | AddMethodToCache",
                },
                log.Messages.Select(l => l[(l.IndexOf("] Max", StringComparison.Ordinal) + 2)..]));
        }

        c.ApplyCachedDataToPlatform(target);
        Assert.Equal(8192, target.Calls.Count);
        Assert.Equal("LogGenericEvent(e0)", target.Calls[0]);
        Assert.Equal("LogGenericEvent(e8191)", target.Calls[^1]);
    }

    /// <summary>
    /// The replay line is logged even with zero records, and it names the target platform.
    /// </summary>
    [Fact]
    public void ReplayingAnEmptyCacherLogsZeroRecordsAndCallsNothing()
    {
        var (c, target) = Create();
        using var scope = new LogLevelScope(LogLevel.Info);
        using var log = Log.Capture();
        c.ApplyCachedDataToPlatform(target);
        Assert.Empty(target.Calls);
        Assert.Contains(log.Messages, l => l.Contains("Applying cached data to analytics platform : LaterAnalyticsPlatform with 0 records. | ApplyCachedDataToPlatform", StringComparison.Ordinal));
    }
}
