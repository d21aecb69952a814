/*
 * Runs one set of analytics calls through the Firebase, Facebook and GameAnalytics adapters and
 * compares what reaches each service with expected texts. The dictionary of calls and the table of
 * expected texts share their keys: the main theory takes a row, looks up its call and runs it on
 * each adapter in turn. The result is read from the recorded services, by counting a service's
 * records before and after the call and shortening the new ones to a compact form. Those records
 * are shared static state, so a test opens its rig first, initializes GameAnalytics where needed,
 * and tells an adapter that data may be shared before it logs.
 */
using System.Text.Json.Nodes;
using Tovenrik.MarketingSDK.Facebook;
using Tovenrik.MarketingSDK.Firebase;
using Tovenrik.MarketingSDK.GameAnalytics;
using Tovenrik.Services.Facebook;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.GameAnalytics;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>What each analytics adapter sends its service for every operation of the analytics contract.</summary>
public sealed class RenderingTests
{
    /// <summary>
    /// One ad serves the banner, interstitial and rewarded impressions. Of its values only the
    /// network, the placement and the revenue turn up in the expected records; the ad type given
    /// here does not, which is why a banner ad can stand in the other two. A revenue of 0.25 is
    /// exact in binary, so its JSON text is plainly 0.25.
    /// </summary>
    private static readonly AdInfo Info = new("unit-7", "Big Ad Net", "Home", "c1", 0.25, AdType.Banner);

    /// <summary>
    /// The calls are written against the base class, so the same lambda runs on each of the three
    /// adapters. A key must also stand in the first column of the expected table. "generic with
    /// params" passes a text, an int, a float, a double and a bool in one event: the bool is
    /// expected as the text "True" at Firebase and Facebook, and as the fifth value it is missing
    /// from the GameAnalytics id, which ends at 2.25.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticsPlatformBase>> Operations = new()
    {
        ["generic"] = p => p.LogGenericEvent("UserAcceptedConsent"),
        ["generic with params"] = p => p.LogGenericEventWithParams("ConsentPanelShown", [new("ConsentRequirmentReason", "UserCountryObligation"), new("n", 3), new("f", 1.5f), new("d", 2.25), new("b", true)]),
        ["level with a pair"] = p => p.LogLevelEvent(12, "L12", LevelStatus.Start, 0f, [new("Stars", 3)]),
        ["level without pairs"] = p => p.LogLevelEvent(3, "L3", LevelStatus.Skip, 12.5f, null),
        ["banner load requested"] = p => p.LogBannerAdLoadRequestedEvent("MAX", "unit-7"),
        ["banner loaded"] = p => p.LogBannerAdLoadedEvent("MAX", "unit-7"),
        ["banner shown"] = p => p.LogBannerAdShownEvent("MAX", "unit-7"),
        ["banner clicked"] = p => p.LogBannerAdClickedEvent("MAX", "unit-7"),
        ["banner impression"] = p => p.LogBannerAdImpressionEvent("MAX", "unit-7", Info),
        ["interstitial load requested"] = p => p.LogInterstitialAdLoadRequestedEvent("MAX", "unit-7"),
        ["interstitial loaded"] = p => p.LogInterstitialAdLoadedEvent("MAX", "unit-7"),
        ["interstitial shown"] = p => p.LogInterstitialAdShownEvent("MAX", "unit-7"),
        ["interstitial show failed"] = p => p.LogInterstitialAdShowFailedEvent("MAX", "unit-7", AdFailReason.NotReady),
        ["interstitial clicked"] = p => p.LogInterstitialAdClickedEvent("MAX", "unit-7"),
        ["interstitial missed"] = p => p.LogInterstitialMissedOpportunityEvent("MAX", "unit-7"),
        ["interstitial impression"] = p => p.LogInterstitialAdImpressionEvent("MAX", "unit-7", Info),
        ["rewarded load requested"] = p => p.LogRewardedAdLoadRequestedEvent("MAX", "unit-7"),
        ["rewarded loaded"] = p => p.LogRewardedAdLoadedEvent("MAX", "unit-7"),
        ["rewarded shown"] = p => p.LogRewardedAdShownEvent("MAX", "unit-7", "Shop"),
        ["rewarded show failed"] = p => p.LogRewardedAdShowFailedEvent("MAX", "unit-7", "Shop", AdFailReason.DisplayFailed),
        ["rewarded reward earned"] = p => p.LogRewardedAdRewardEarnedEvent("MAX", "unit-7", "Shop"),
        ["rewarded missed"] = p => p.LogRewardedMissedOpportunityEvent("MAX", "unit-7", "Shop"),
        ["rewarded impression"] = p => p.LogRewardedAdImpressionEvent("MAX", "unit-7", "Shop", Info),
    };

    /// <summary>Operation; then the records of Firebase, Facebook and GameAnalytics, each record "|"-separated.</summary>
    public static TheoryData<string, string, string, string> Table => new()
    {
        {
            "generic",
            "UserAcceptedConsent {}",
            "UserAcceptedConsent {}",
            "design:UserAcceptedConsent"
        },
        {
            "generic with params",
            """ConsentPanelShown {"ConsentRequirmentReason":"UserCountryObligation","n":3,"f":1.5,"d":2.25,"b":"True"}""",
            """ConsentPanelShown {"ConsentRequirmentReason":"UserCountryObligation","n":3,"f":1.5,"d":2.25,"b":"True"}""",
            "design:ConsentPanelShown:UserCountryObligation:3:1.5:2.25"
        },
        {
            "level with a pair",
            """LevelEvent {"LevelProgressIndex":12,"LevelID":"L12","LevelStatus":"Start","LevelTime":0,"Stars":3}""",
            """LevelEvent {"LevelProgressIndex":12,"LevelID":"L12","LevelStatus":"Start","LevelTime":0,"Stars":3}""",
            "progression:1:12:L12|design:LevelEvent:12:L12:Start:0"
        },
        {
            "level without pairs",
            """LevelEvent {"LevelProgressIndex":3,"LevelID":"L3","LevelStatus":"Skip","LevelTime":12.5}""",
            """LevelEvent {"LevelProgressIndex":3,"LevelID":"L3","LevelStatus":"Skip","LevelTime":12.5}""",
            ""
        },
        { "banner load requested", "BannerAdLoadRequested {}", "BannerAdLoadRequested {}", "ad:5:6:max:unit-7" },
        { "banner loaded", "BannerAdLoaded {}", "BannerAdLoaded {}", "ad:6:6:max:unit-7" },
        { "banner shown", "BannerAdShown {}", "BannerAdShown {}", "ad:2:6:max:unit-7" },
        { "banner clicked", "BannerAdClicked {}", "BannerAdClicked {}", "ad:1:6:max:unit-7" },
        {
            "banner impression",
            """BannerAdImpression {"Network":"Big Ad Net","Placement":"Home","Revenue":0.25}""",
            """BannerAdImpression {"Network":"Big Ad Net","Placement":"Home","Revenue":0.25}""",
            ""
        },
        { "interstitial load requested", "InterstitialAdLoadRequested {}", "InterstitialAdLoadRequested {}", "ad:5:4:max:unit-7" },
        { "interstitial loaded", "InterstitialAdLoaded {}", "InterstitialAdLoaded {}", "ad:6:4:max:unit-7" },
        { "interstitial shown", "InterstitialAdShown {}", "InterstitialAdShown {}", "ad:2:4:max:unit-7" },
        {
            "interstitial show failed",
            """InterstitialAdShowFailed {"AdFailReason":"NotReady"}""",
            """InterstitialAdShowFailed {"AdFailReason":"NotReady"}""",
            "ad:3:4:max:unit-7:3"
        },
        { "interstitial clicked", "InterstitialAdClicked {}", "InterstitialAdClicked {}", "ad:1:4:max:unit-7" },
        { "interstitial missed", "InterstitialMissedOpportunity {}", "InterstitialMissedOpportunity {}", "design:InterstitialMissedOpportunity" },
        {
            "interstitial impression",
            """InterstitialAdImpression {"Network":"Big Ad Net","Placement":"Home","Revenue":0.25}""",
            """InterstitialAdImpression {"Network":"Big Ad Net","Placement":"Home","Revenue":0.25}""",
            ""
        },
        { "rewarded load requested", "RewardedAdLoadRequested {}", "RewardedAdLoadRequested {}", "ad:5:2:max:unit-7" },
        { "rewarded loaded", "RewardedAdLoaded {}", "RewardedAdLoaded {}", "ad:6:2:max:unit-7" },
        { "rewarded shown", """RewardedAdShown {"AdOrigin":"Shop"}""", """RewardedAdShown {"AdOrigin":"Shop"}""", "ad:2:2:shop:unit-7" },
        {
            "rewarded show failed",
            """RewardedAdShowFailed {"AdOrigin":"Shop","AdFailReason":"DisplayFailed"}""",
            """RewardedAdShowFailed {"AdOrigin":"Shop","AdFailReason":"DisplayFailed"}""",
            "ad:3:2:shop:unit-7:4"
        },
        { "rewarded reward earned", """RewardedAdRewardEarned {"AdOrigin":"Shop"}""", """RewardedAdRewardEarned {"AdOrigin":"Shop"}""", "ad:4:2:shop:unit-7" },
        {
            "rewarded missed",
            """RewardedMissedOpportunity {"AdOrigin":"Shop"}""",
            """RewardedMissedOpportunity {"AdOrigin":"Shop"}""",
            "design:RewardedMissedOpportunity"
        },
        {
            "rewarded impression",
            """RewardedAdImpression {"AdOrigin":"Shop","Network":"Big Ad Net","Placement":"Home","Revenue":0.25}""",
            """RewardedAdImpression {"AdOrigin":"Shop","Network":"Big Ad Net","Placement":"Home","Revenue":0.25}""",
            ""
        },
    };

    /// <summary>
    /// An empty GameAnalytics text in a row means that the adapter sends that service nothing, as
    /// for a skipped level or an ad impression. A started level gives two records instead, one
    /// progression and one design event, joined by "|". The expected JSON is compared as text, so
    /// the order of the parameters is checked along with their values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void EachAdapterRendersTheContractOperationForItsService(string operation, string firebase, string facebook, string gameAnalytics)
    {
        using var rig = new ServiceRig();
        // GameAnalytics drops events that come before this call and counts them as violations, so
        // it has to run before the operation. A record it might leave itself does no harm, since
        // the counting begins later, in Sent.
        GameAnalyticsService.Initialize();
        // A table row whose key has no operation fails here with a KeyNotFoundException, before
        // anything is sent.
        var op = Operations[operation];

        var firebasePlatform = Sharing(new FirebaseAnalyticsPlatform(rig.Handler, rig.Settings));
        var facebookPlatform = Sharing(new FacebookAnalyticsPlatform(rig.Handler, rig.Settings));
        var gameAnalyticsPlatform = Sharing(new GameAnalyticsPlatform(rig.Handler, rig.Settings));
        // The operation runs anew for each adapter, and each result looks only at the records of
        // that adapter's own service.
        Assert.Equal(firebase, Sent(FirebaseApp.RecordName, () => op(firebasePlatform)));
        Assert.Equal(facebook, Sent(FacebookService.RecordName, () => op(facebookPlatform)));
        Assert.Equal(gameAnalytics, Sent(GameAnalyticsService.RecordName, () => op(gameAnalyticsPlatform)));
        // A service that refuses a name, a value or an id raises its violation count. Zero here
        // means that what the adapters made of the call also lies within the limits of the
        // services.
        Assert.All(ServiceRecords.All, r => Assert.Equal(0, r.Violations));
    }

    /// <summary>
    /// Guards the table against a contract that grows: a new abstract Log method without an
    /// operation here makes the counts differ.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryEventOperationOfTheContract()
    {
        // Reflection finds the public abstract methods whose names begin with "Log".
        // DataSharableChanged and other members without that prefix stay out of the count.
        var contract = typeof(AnalyticsPlatformBase).GetMethods().Count(m => m.IsAbstract && m.Name.StartsWith("Log", StringComparison.Ordinal));
        // LogLevelEvent has two entries, with and without extra pairs, hence the one taken off: 23
        // operations stand for 22 methods. A second variant of another method would need this
        // number raised.
        Assert.Equal(contract, Operations.Count - 1);
        // Both key lists are sorted, so the order of entries is free, but a key missing on one
        // side or repeated in the table fails.
        Assert.Equal(Operations.Keys.Order(), Table.Select(row => row.Data.Item1).Order());
    }

    /// <summary>
    /// A design event id has room for the event name and four values. A fifth value costs a
    /// warning, but the event still goes out with the first four.
    /// </summary>
    [Fact]
    public void AFiveValueDesignEventWarnsAndAFourValueOneDoesNot()
    {
        using var rig = new ServiceRig();
        GameAnalyticsService.Initialize();
        var ga = Sharing(new GameAnalyticsPlatform(rig.Handler, rig.Settings));
        const string warning = "GameAnalytics, design event only supports up to four parameters. Ignoring other parameters.";
        ga.LogGenericEventWithParams("A", [new("a", 1), new("b", 2), new("c", 3), new("d", 4)]);
        // Checked between the two calls, so that the single warning counted later can only come
        // from the event with five values.
        Assert.Equal(0, rig.LinesWith(warning));
        ga.LogGenericEventWithParams("A", [new("a", 1), new("b", 2), new("c", 3), new("d", 4), new("e", 5)]);
        Assert.Equal(1, rig.LinesWith(warning));
        // Both events end up with the same id, because the fifth value is left out of the second.
        // Filtering by operation keeps other records, such as one from the initialization, out of
        // the comparison.
        Assert.Equal("design:A:1:2:3:4|design:A:1:2:3:4", string.Join('|', Records.Of(GameAnalyticsService.RecordName).Where(r => (string?)r["op"] == "designEvent").Select(Short)));
    }

    /// <summary>
    /// German and French settings write 1.5 as "1,5", and a comma is not allowed in a design event
    /// id, so an adapter that formatted by the current culture would have its events refused. The
    /// American case is the control, where both ways of formatting agree.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void NumbersInIdentifiersUseADecimalPointWhateverTheRegionalSettings(string culture)
    {
        using var rig = new ServiceRig();
        // The current culture outlives this method on its thread, so the old one is kept and put
        // back in the finally block, even when an assertion fails.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            GameAnalyticsService.Initialize();
            var ga = Sharing(new GameAnalyticsPlatform(rig.Handler, rig.Settings));
            ga.LogGenericEventWithParams("A", [new("f", 1.5f)]);
            ga.LogLevelEvent(2, "L2", LevelStatus.Success, 12.5f, [new("x", 1)]);
            // LevelStatus.Success reaches GameAnalytics as status 2 of the progression event and
            // as the word "Complete" in the design id. The extra pair x = 1 appears in neither, as
            // the level id is made of index, name, status and time only.
            Assert.Equal(
                "design:A:1.5|progression:2:2:L2|design:LevelEvent:2:L2:Complete:12.5",
                string.Join('|', Records.Of(GameAnalyticsService.RecordName).Where(r => (string?)r["op"] is "designEvent" or "progressionEvent").Select(Short)));
            // A comma in an id would show here as well, as a refused event.
            Assert.Equal(0, ServiceRecords.For(GameAnalyticsService.RecordName).Violations);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The three adapters share one rule but name themselves in the message, so the expected line
    /// comes with the type.
    /// </summary>
    [Theory]
    [InlineData(typeof(FirebaseAnalyticsPlatform), "Firebase, no parameters found to send with event, use LogGenericEvent instead.")]
    [InlineData(typeof(FacebookAnalyticsPlatform), "Facebook, no parameters found to send with event, use LogGenericEvent instead.")]
    [InlineData(typeof(GameAnalyticsPlatform), "GameAnalytics, no parameters found to send with event, use LogGenericEvent instead.")]
    public void AnEmptyParameterListIsRefusedWithAnErrorLineAndNothingIsSent(Type platform, string line)
    {
        using var rig = new ServiceRig();
        GameAnalyticsService.Initialize();
        // The adapter is built by reflection from its type, which works only while all three have
        // a public constructor that takes the handler and the settings in this order.
        var p = Sharing((AnalyticsPlatformBase)Activator.CreateInstance(platform, rig.Handler, rig.Settings)!);
        // Taken after the set-up, so that records made by initializing or by the sharing call are
        // not mistaken for a sent event.
        var before = ServiceRecords.All.Sum(r => r.Count);
        p.LogGenericEventWithParams("Ev", []);
        // One error line in all, and below it one line with the adapter's own text: the refusal is
        // reported once, and no second error comes with it.
        Assert.Equal(1, rig.LinesWith("[Tovenrik-ERROR]") - 0);
        Assert.Equal(1, rig.LinesWith(line));
        // The sum runs over all services with records, so an event that went to the wrong service
        // would be noticed too.
        Assert.Equal(before, ServiceRecords.All.Sum(r => r.Count));
    }

    /// <summary>The platform told that data may be shared (as the analytics manager tells it before it sends anything).</summary>
    private static T Sharing<T>(T platform)
        where T : AnalyticsPlatformBase
    {
        // The platform is returned so that the call can wrap a constructor, and the type parameter
        // keeps the adapter's own type for the caller.
        platform.DataSharableChanged(true);
        return platform;
    }

    /// <summary>
    /// Runs the action and gives the records it added to one service, shortened and joined by "|".
    /// An action that sends nothing gives an empty text, which is how the empty cells of the table
    /// match.
    /// </summary>
    private static string Sent(string service, Action send)
    {
        var before = ServiceRecords.For(service).Count;
        send();
        // The difference of the counts says how many of the newest records belong to this action.
        // Earlier ones, from set-up or an earlier call, are left out.
        var added = ServiceRecords.For(service).Count - before;
        return string.Join('|', Records.Of(service).TakeLast(added).Select(Short));
    }

    /// <summary>
    /// Shortens a record to the form used in the table, by its "op" field. Numbers are kept as the
    /// service got them: "ad:3:4:max:unit-7:3" is action 3, ad type 4, network, placement and error
    /// 3. The second progression part and the ad error are added only when the record has them. An
    /// operation not listed, such as "error", comes out with its whole JSON, so a failed comparison
    /// shows the refusal and its reason.
    /// </summary>
    private static string Short(JsonObject r) => (string?)r["op"] switch
    {
        "logEvent" or "logAppEvent" => (string?)r["name"] + " " + r["params"]!.ToJsonString(),
        "designEvent" => "design:" + (string?)r["eventId"],
        "progressionEvent" => "progression:" + r["status"] + ":" + (string?)r["progression01"] + (r["progression02"] is null ? string.Empty : ":" + (string?)r["progression02"]),
        "adEvent" => "ad:" + r["action"] + ":" + r["adType"] + ":" + (string?)r["adNetwork"] + ":" + (string?)r["placement"] + (r["adError"] is null ? string.Empty : ":" + r["adError"]),
        var other => other + " " + r.ToJsonString(),
    };
}
