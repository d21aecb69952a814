/*
 * Checks how the shared analytics base class turns ad, level and property operations into named
 * events with parameters. RenderingPlatform overrides the generic send methods and writes what
 * reaches them into Sent as text lines. Renderings pairs an operation with the exact line it must
 * produce, and the theory runs each pair on a fresh rig and platform. The last test sends calls
 * recorded by an AnalyticsCacher through the same kind of platform, so live and replayed calls are
 * held to the same text.
 */
using System.Globalization;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.Analytics;

/// <summary>A standard-rendering platform that writes each event it sends as one line.</summary>
public sealed class RenderingPlatform(Component monoHandler, Settings settings) : StandardAnalyticsPlatformBase(monoHandler, settings)
{
    public List<string> Sent { get; } = new();

    /// <summary>
    /// Reports ready at once. The tests here do not call it themselves, so they check rendering on
    /// a platform they have not started.
    /// </summary>
    public override void Initialize(bool dataSharable) => InitializeFinished();

    public override void DataSharableChanged(bool dataSharable)
    {
    }

    public override void SetUserProperty(string propertyName, string value) => Sent.Add($"property {propertyName}={value}");

    public override void LogGenericEvent(string key) => Sent.Add(key);

    /// <summary>
    /// Writes name=value:type for each parameter. The runtime type is part of the text, so a level
    /// index sent as Int64 instead of Int32 would fail the comparison. The invariant culture keeps
    /// 12.5 written with a point on any machine, and a null value leaves both value and type blank.
    /// </summary>
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters) =>
        Sent.Add(key + " " + string.Join(", ", parameters.Select(p => $"{p.Name}={Convert.ToString(p.Value, CultureInfo.InvariantCulture)}:{p.Value?.GetType().Name}")));
}

public class StandardAnalyticsPlatformBaseTests
{
    /// <summary>
    /// The revenue 0.125 has an exact binary form, so it prints without rounding digits. The unit
    /// and creative names must not show up in any expected line.
    /// </summary>
    private static readonly AdInfo Info = new("unit-9", "NetA", "menu", "creative", 0.125, AdType.Banner);

    /// <summary>
    /// The ad platform name and the unit "u" are passed in but appear in no expected line. A
    /// missing level time becomes 0:Single and a null parameter list adds nothing. LevelStatus
    /// keeps its enum type, while AdFailReason arrives as a String.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsPlatformBase>, string> Renderings => new()
    {
        { "level", p => p.LogLevelEvent(3, "level_03", LevelStatus.Success, 12.5f, [new("Coins", 4)]), "LevelEvent LevelProgressIndex=3:Int32, LevelID=level_03:String, LevelStatus=Success:LevelStatus, LevelTime=12.5:Single, Coins=4:Int32" },
        { "level no time", p => p.LogLevelEvent(1, "a", LevelStatus.Fail, null, null), "LevelEvent LevelProgressIndex=1:Int32, LevelID=a:String, LevelStatus=Fail:LevelStatus, LevelTime=0:Single" },
        { "banner requested", p => p.LogBannerAdLoadRequestedEvent("Max", "u"), "BannerAdLoadRequested" },
        { "banner loaded", p => p.LogBannerAdLoadedEvent("Max", "u"), "BannerAdLoaded" },
        { "banner shown", p => p.LogBannerAdShownEvent("Max", "u"), "BannerAdShown" },
        { "banner clicked", p => p.LogBannerAdClickedEvent("Max", "u"), "BannerAdClicked" },
        { "banner impression", p => p.LogBannerAdImpressionEvent("Max", "u", Info), "BannerAdImpression Network=NetA:String, Placement=menu:String, Revenue=0.125:Double" },
        { "interstitial requested", p => p.LogInterstitialAdLoadRequestedEvent("Max", "u"), "InterstitialAdLoadRequested" },
        { "interstitial loaded", p => p.LogInterstitialAdLoadedEvent("Max", "u"), "InterstitialAdLoaded" },
        { "interstitial shown", p => p.LogInterstitialAdShownEvent("Max", "u"), "InterstitialAdShown" },
        { "interstitial failed", p => p.LogInterstitialAdShowFailedEvent("Max", "u", AdFailReason.NotReady), "InterstitialAdShowFailed AdFailReason=NotReady:String" },
        { "interstitial clicked", p => p.LogInterstitialAdClickedEvent("Max", "u"), "InterstitialAdClicked" },
        { "interstitial missed", p => p.LogInterstitialMissedOpportunityEvent("Max", "u"), "InterstitialMissedOpportunity" },
        { "interstitial impression", p => p.LogInterstitialAdImpressionEvent("Max", "u", Info), "InterstitialAdImpression Network=NetA:String, Placement=menu:String, Revenue=0.125:Double" },
        { "rewarded requested", p => p.LogRewardedAdLoadRequestedEvent("Max", "u"), "RewardedAdLoadRequested" },
        { "rewarded loaded", p => p.LogRewardedAdLoadedEvent("Max", "u"), "RewardedAdLoaded" },
        { "rewarded shown", p => p.LogRewardedAdShownEvent("Max", "u", "shop"), "RewardedAdShown AdOrigin=shop:String" },
        { "rewarded failed", p => p.LogRewardedAdShowFailedEvent("Max", "u", "shop", AdFailReason.Offline), "RewardedAdShowFailed AdOrigin=shop:String, AdFailReason=Offline:String" },
        { "rewarded earned", p => p.LogRewardedAdRewardEarnedEvent("Max", "u", "shop"), "RewardedAdRewardEarned AdOrigin=shop:String" },
        { "rewarded missed", p => p.LogRewardedMissedOpportunityEvent("Max", "u", "shop"), "RewardedMissedOpportunity AdOrigin=shop:String" },
        { "rewarded impression", p => p.LogRewardedAdImpressionEvent("Max", "u", "shop", Info), "RewardedAdImpression AdOrigin=shop:String, Network=NetA:String, Placement=menu:String, Revenue=0.125:Double" },
    };

    [Theory]
    [MemberData(nameof(Renderings))]
    public void EachOperationRendersIntoItsNamedEventAndParameters(string name, Action<AnalyticsPlatformBase> call, string expected)
    {
        // The name just labels the row in the test output; the discard marks the parameter as
        // deliberately unused.
        _ = name;
        var rig = new MarketingRig();
        var p = new RenderingPlatform(rig.Host, rig.Settings);
        call(p);
        // Comparing the whole list also fails an operation that sends no event or more than one.
        Assert.Equal(new[] { expected }, p.Sent);
    }

    [Fact]
    public void ReplayedRecordsGoThroughTheSameRendering()
    {
        var rig = new MarketingRig();
        var cacher = new AnalyticsCacher(rig.Host, rig.Settings);
        var p = new RenderingPlatform(rig.Host, rig.Settings);
        // Both calls are made before the cacher knows the platform, so what reaches Sent comes
        // from the replay, in the order of recording.
        cacher.LogRewardedAdShownEvent("Max", "u", "shop");
        cacher.SetUserProperty("ExperimentID", "e1");
        cacher.ApplyCachedDataToPlatform(p);
        Assert.Equal(new[] { "RewardedAdShown AdOrigin=shop:String", "property ExperimentID=e1" }, p.Sent);
    }
}
