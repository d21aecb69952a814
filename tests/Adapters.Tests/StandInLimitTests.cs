
using Tovenrik.Services.AppsFlyer;
using Tovenrik.Services.Facebook;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.GameAnalytics;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>Each stand-in refuses exactly what its service documents as out of bounds, and keeps the rest.</summary>
public sealed class StandInLimitTests
{
    public static TheoryData<string, bool> FirebaseEventNames => new()
    {
        { "E" + new string('a', 38), true },
        { "E" + new string('a', 39), true },
        { "E" + new string('a', 40), false },
        { "", false },
        { "9lives", false },
        { "_leading", false },
        { "has-hyphen", false },
        { "has space", false },
        { "firebase_event", false },
        { "google_event", false },
        { "ga_event", false },
        { "gaevent", true },
        { "Level_Event_2", true },
    };

    [Theory]
    [MemberData(nameof(FirebaseEventNames))]
    public void TheAnalyticsStandInKeepsValidEventNamesAndDropsTheOthersWithAnErrorRecord(string name, bool kept)
    {
        using var rig = new ServiceRig();
        FirebaseAnalyticsService.LogEvent(name);
        var records = Records.Of(FirebaseApp.RecordName);
        Assert.Single(records);
        Assert.Equal(kept ? "logEvent" : "error", (string?)records[0]["op"]);
        Assert.Equal(kept ? 0 : 1, ServiceRecords.For(FirebaseApp.RecordName).Violations);
    }

    [Theory]
    [InlineData(24, 24, 0)]
    [InlineData(25, 25, 0)]
    [InlineData(26, 25, 1)]
    [InlineData(30, 25, 5)]
    public void TheAnalyticsStandInKeepsTwentyFiveParametersAndDropsTheRest(int given, int kept, int errors)
    {
        using var rig = new ServiceRig();
        var ps = Enumerable.Range(1, given).Select(i => new FirebaseParameter("p" + i, (long)i)).ToArray();
        FirebaseAnalyticsService.LogEvent("Many", ps);
        var records = Records.Of(FirebaseApp.RecordName);
        var sent = records.Single(r => (string?)r["op"] == "logEvent");
        Assert.Equal(kept, sent["params"]!.AsObject().Count);
        Assert.Equal("p1", sent["params"]!.AsObject().First().Key);
        Assert.Equal(errors, records.Count(r => (string?)r["op"] == "error"));
    }

    [Theory]
    [InlineData("p" + "123456789012345678901234567890123456789", 100, true)]
    [InlineData("p" + "1234567890123456789012345678901234567890", 100, false)]
    [InlineData("firebase_p", 1, false)]
    [InlineData("ga_p", 1, false)]
    [InlineData("ok", 100, true)]
    [InlineData("ok", 101, false)]
    public void TheAnalyticsStandInDropsABadParameterOrAnOverlongTextFromItsEvent(string parameter, int textLength, bool kept)
    {
        using var rig = new ServiceRig();
        FirebaseAnalyticsService.LogEvent("Ev", new FirebaseParameter(parameter, new string('x', textLength)), new FirebaseParameter("other", 1.5));
        var records = Records.Of(FirebaseApp.RecordName);
        var sent = records.Single(r => (string?)r["op"] == "logEvent");
        Assert.Equal(kept, sent["params"]!.AsObject().ContainsKey(parameter));
        Assert.Equal(1.5, (double)sent["params"]!["other"]!);
        Assert.Equal(kept ? 0 : 1, records.Count(r => (string?)r["op"] == "error"));
    }

    [Theory]
    [InlineData(23, 36, true)]
    [InlineData(24, 36, true)]
    [InlineData(25, 36, false)]
    [InlineData(10, 37, false)]
    public void UserPropertiesHaveNamesOfAtMostTwentyFourAndValuesOfAtMostThirtySix(int nameLength, int valueLength, bool kept)
    {
        using var rig = new ServiceRig();
        var name = "u" + new string('n', nameLength - 1);
        FirebaseAnalyticsService.SetUserProperty(name, new string('v', valueLength));
        Assert.Equal(kept, FirebaseAnalyticsService.UserProperties.ContainsKey(name));
        Assert.Equal(kept ? "setUserProperty" : "error", (string?)Records.Of(FirebaseApp.RecordName).Single()["op"]);
    }

    [Theory]
    [InlineData(24, true)]
    [InlineData(25, true)]
    [InlineData(26, false)]
    public void TheServiceHoldsAtMostTwentyFiveUserProperties(int properties, bool lastKept)
    {
        using var rig = new ServiceRig();
        for (var i = 1; i <= properties; i++)
        {
            FirebaseAnalyticsService.SetUserProperty("prop" + i, "v");
        }

        Assert.Equal(lastKept, FirebaseAnalyticsService.UserProperties.ContainsKey("prop" + properties));
        Assert.Equal(Math.Min(properties, 25), FirebaseAnalyticsService.UserProperties.Count);
        FirebaseAnalyticsService.SetUserProperty("prop1", "changed");
        Assert.Equal("changed", FirebaseAnalyticsService.UserProperties["prop1"]);
    }

    public static TheoryData<string, bool> FacebookNames => new()
    {
        { new string('a', 39), true },
        { new string('a', 40), true },
        { new string('a', 41), false },
        { "", false },
        { "-lead", false },
        { " lead", false },
        { "mid-dle with_space", true },
        { "9starts", true },
        { "dot.ted", false },
        { "colon:ed", false },
    };

    [Theory]
    [MemberData(nameof(FacebookNames))]
    public void TheAppEventsStandInKeepsValidNamesAndKeysAndRefusesTheOthers(string name, bool kept)
    {
        using var rig = new ServiceRig();
        FacebookService.LogAppEvent(name);
        FacebookService.LogAppEvent("Ev", null, new Dictionary<string, object?> { [name] = 1, ["ok"] = "x" });
        var records = Records.Of(FacebookService.RecordName);
        Assert.Equal(kept ? 2 : 1, records.Count(r => (string?)r["op"] == "logAppEvent"));
        var withParams = records.Last(r => (string?)r["op"] == "logAppEvent");
        Assert.Equal(kept, withParams["params"]!.AsObject().ContainsKey(name));
        Assert.Equal(kept ? 0 : 2, ServiceRecords.For(FacebookService.RecordName).Violations);
    }

    [Theory]
    [InlineData(24, 24)]
    [InlineData(25, 25)]
    [InlineData(26, 25)]
    public void TheAppEventsStandInKeepsTwentyFiveParameters(int given, int kept)
    {
        using var rig = new ServiceRig();
        FacebookService.LogAppEvent("Many", null, Enumerable.Range(1, given).ToDictionary(i => "k" + i, i => (object?)i));
        var sent = Records.Of(FacebookService.RecordName).Single(r => (string?)r["op"] == "logAppEvent");
        Assert.Equal(kept, sent["params"]!.AsObject().Count);
        Assert.Equal(given - kept, ServiceRecords.For(FacebookService.RecordName).Violations);
    }

    [Fact]
    public void AppEventValuesAreTextsOrNumbersAndOtherValuesGoAsTheirTextForm()
    {
        using var rig = new ServiceRig();
        FacebookService.LogAppEvent("Values", null, new Dictionary<string, object?>
        {
            ["text"] = "a",
            ["int"] = 3,
            ["float"] = 1.5f,
            ["status"] = LevelStatus.Success,
            ["missing"] = null,
            ["list"] = new[] { 1, 2 },
        });
        var sent = Records.Of(FacebookService.RecordName).Single(r => (string?)r["op"] == "logAppEvent");
        Assert.Equal("""{"text":"a","int":3,"float":1.5,"status":"Success"}""", sent["params"]!.ToJsonString());
        Assert.Equal(2, ServiceRecords.For(FacebookService.RecordName).Violations);
    }

    public static TheoryData<string, bool> DesignIds => new()
    {
        { "a:b:c:d:e", true },
        { "a:b:c:d:e:f", false },
        { new string('x', 64), true },
        { "a:" + new string('x', 65), false },
        { "", false },
        { "a::b", false },
        { "Level 1:(x)!?:a-b_c.d", true },
        { "LevelEvent:1:L1:Start:12,5", false },
        { "a/b", false },
    };

    [Theory]
    [MemberData(nameof(DesignIds))]
    public void DesignEventIdsHaveOneToFivePartsOfAtMostSixtyFourAllowedCharacters(string id, bool kept)
    {
        using var rig = new ServiceRig();
        GameAnalyticsService.Initialize();
        GameAnalyticsService.NewDesignEvent(id);
        Assert.Equal(kept ? "designEvent" : "error", (string?)Records.Of(GameAnalyticsService.RecordName).Last()["op"]);
    }

    [Theory]
    [InlineData("12", true)]
    [InlineData("a:b:c", true)]
    [InlineData("a:b:c:d", false)]
    [InlineData("", false)]
    public void ProgressionEventsHaveAtMostThreeParts(string progression, bool kept)
    {
        using var rig = new ServiceRig();
        GameAnalyticsService.Initialize();
        GameAnalyticsService.NewProgressionEvent(GAProgressionStatus.Start, progression);
        Assert.Equal(kept ? "progressionEvent" : "error", (string?)Records.Of(GameAnalyticsService.RecordName).Last()["op"]);
    }

    [Fact]
    public void GameAnalyticsEventsBeforeInitializeAreDropped()
    {
        using var rig = new ServiceRig();
        GameAnalyticsService.NewDesignEvent("Early");
        GameAnalyticsService.NewAdEvent(GAAdAction.Show, GAAdType.Banner, "net", "unit");
        Assert.Equal(2, ServiceRecords.For(GameAnalyticsService.RecordName).Violations);
        Assert.DoesNotContain(Records.Of(GameAnalyticsService.RecordName), r => (string?)r["op"] is "designEvent" or "adEvent");
    }

    [Theory]
    [InlineData(99, 1000, true, true)]
    [InlineData(100, 1000, true, true)]
    [InlineData(101, 10, false, false)]
    [InlineData(0, 10, false, false)]
    [InlineData(10, 1001, true, false)]
    public void AttributionEventsHaveNamesOfAtMostAHundredAndValuesOfAtMostAThousand(int nameLength, int valueLength, bool eventKept, bool valueKept)
    {
        using var rig = new ServiceRig();
        AppsFlyerService.SendEvent(new string('e', nameLength), new Dictionary<string, string> { ["v"] = new string('v', valueLength), ["af_quantity"] = "1" });
        var records = Records.Of(AppsFlyerService.RecordName);
        var sent = records.SingleOrDefault(r => (string?)r["op"] == "sendEvent");
        Assert.Equal(eventKept, sent is not null);
        if (sent is not null)
        {
            Assert.Equal(valueKept, sent["values"]!.AsObject().ContainsKey("v"));
            Assert.Equal("1", (string?)sent["values"]!["af_quantity"]);
        }

        Assert.Equal(eventKept && valueKept ? 0 : 1, ServiceRecords.For(AppsFlyerService.RecordName).Violations);
    }
}
