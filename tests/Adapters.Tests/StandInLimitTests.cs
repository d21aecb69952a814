
using Tovenrik.Services.AppsFlyer;
using Tovenrik.Services.Facebook;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.GameAnalytics;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>Each stand-in refuses exactly what its service documents as out of bounds, and keeps the rest.</summary>
public sealed class StandInLimitTests
{
    /// <summary>
    /// Names may have 40 characters, so the first three rows have 39, 40 and 41. A name starts with
    /// a letter and goes on with letters, digits or underscores. The reserved beginnings include
    /// their underscore: "ga_event" is refused, "gaevent" is not.
    /// </summary>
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
        // Exactly one record either way: the refusal takes the place of the event and is not added
        // to it.
        Assert.Single(records);
        Assert.Equal(kept ? "logEvent" : "error", (string?)records[0]["op"]);
        Assert.Equal(kept ? 0 : 1, ServiceRecords.For(FirebaseApp.RecordName).Violations);
    }

    /// <summary>
    /// The event itself goes out in each case. A parameter beyond the twenty-fifth leaves an error
    /// record of its own, so 30 given means 25 kept and 5 errors.
    /// </summary>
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
        // The parameters are taken in the order given, so the excess is dropped from the end and
        // p1 stays first.
        Assert.Equal("p1", sent["params"]!.AsObject().First().Key);
        Assert.Equal(errors, records.Count(r => (string?)r["op"] == "error"));
    }

    /// <summary>
    /// The first two names have 40 and 41 characters, the "p" included, and the last two rows put
    /// the text at 100 and 101. A bad name and an overlong text have the same effect: that one
    /// parameter goes.
    /// </summary>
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
        // The neighbouring parameter arrives unharmed, so the fault costs the parameter and not
        // the event.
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
        // The leading letter counts towards the length, hence one less of the padding.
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

        // Properties are taken in order of arrival, so at 26 it is the last one that finds no
        // room.
        Assert.Equal(lastKept, FirebaseAnalyticsService.UserProperties.ContainsKey("prop" + properties));
        Assert.Equal(Math.Min(properties, 25), FirebaseAnalyticsService.UserProperties.Count);
        // The limit counts names, not calls: even with 25 properties held, one of them can still
        // get a new value.
        FirebaseAnalyticsService.SetUserProperty("prop1", "changed");
        Assert.Equal("changed", FirebaseAnalyticsService.UserProperties["prop1"]);
    }

    /// <summary>
    /// Names may have up to 40 characters and start with a letter or a digit. Hyphens and spaces
    /// are allowed further in, but not at the start; dots and colons are refused anywhere.
    /// </summary>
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
        // The same text is tried a second time as a parameter key, beside a valid one.
        FacebookService.LogAppEvent("Ev", null, new Dictionary<string, object?> { [name] = 1, ["ok"] = "x" });
        var records = Records.Of(FacebookService.RecordName);
        // A bad name costs the first event altogether, but the second only its one parameter. So
        // one event is left instead of two, and both refusals count as violations.
        Assert.Equal(kept ? 2 : 1, records.Count(r => (string?)r["op"] == "logAppEvent"));
        // The event with parameters was sent last, so this finds it whether or not the first one
        // was kept.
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
        // One violation for each parameter too many: 26 given and 25 kept makes 1.
        Assert.Equal(given - kept, ServiceRecords.For(FacebookService.RecordName).Violations);
    }

    [Fact]
    public void AParameterWithoutANameIsDroppedWithAnErrorRecordByBothEventAdaptersAndTheEventGoesOut()
    {
        using var rig = new ServiceRig();
        // The adapters have to pass the missing name on without failing. The second parameter
        // shows that the rest of the event survives.
        var parameters = new List<EventParameter> { new(null!, 1), new("kept", "x") };
        foreach (var platform in new AnalyticsPlatformBase[] { new Tovenrik.MarketingSDK.Facebook.FacebookAnalyticsPlatform(rig.Handler, rig.Settings), new Tovenrik.MarketingSDK.Firebase.FirebaseAnalyticsPlatform(rig.Handler, rig.Settings) })
        {
            // The adapters are told that data may be shared before they are asked to send
            // anything.
            platform.DataSharableChanged(true);
            platform.LogGenericEventWithParams("Ev", parameters);
        }

        foreach (var service in new[] { FacebookService.RecordName, FirebaseApp.RecordName })
        {
            var records = Records.Of(service);
            var sent = records.Single(r => (string?)r["op"] is "logAppEvent" or "logEvent");
            Assert.Equal("""{"kept":"x"}""", sent["params"]!.ToJsonString());
            // The reason is set down by the service, not by the adapter, which is why it is looked
            // for among the service's records.
            Assert.Contains(records, r => (string?)r["op"] == "error" && ((string?)r["error"])!.Contains("name is empty", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Texts and numbers pass; a bool, an enum, a missing value and a list do not. The adapter gets
    /// round the bool by sending it as text, so a caller that goes straight to the service has to
    /// convert it first.
    /// </summary>
    public static TheoryData<string, object?, bool> AppEventValues => new()
    {
        { "text", "a", true },
        { "int", 3, true },
        { "long", 3L, true },
        { "float", 1.5f, true },
        { "double", 2.25, true },
        { "bool", true, false },
        { "enum", LevelStatus.Success, false },
        { "missing", null, false },
        { "list", new[] { 1, 2 }, false },
    };

    [Theory]
    [MemberData(nameof(AppEventValues))]
    public void AppEventValuesAreTextsOrNumbersAndAnyOtherValueDropsTheWholeEvent(string key, object? value, bool kept)
    {
        using var rig = new ServiceRig();
        // The valid "other" does not save the event: a bad value drops all of it, while a bad key
        // costs only its own parameter.
        FacebookService.LogAppEvent("Values", null, new Dictionary<string, object?> { ["other"] = "x", [key] = value });
        var records = Records.Of(FacebookService.RecordName);
        Assert.Equal(kept, records.Any(r => (string?)r["op"] == "logAppEvent"));
        Assert.Equal(kept ? 0 : 1, ServiceRecords.For(FacebookService.RecordName).Violations);
    }

    [Theory]
    [InlineData(999, true)]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    public void TheAppEventsStandInKeepsAThousandDistinctEventNamesAndDropsEventsOfANewNameAfterThat(int names, bool lastKept)
    {
        using var rig = new ServiceRig();
        for (var i = 1; i <= names; i++)
        {
            // Each name is new, so the event with number 1001 is the first beyond the limit of a
            // thousand.
            FacebookService.LogAppEvent("Event " + i);
        }

        var recorder = ServiceRecords.For(FacebookService.RecordName);
        Assert.Equal(lastKept ? 0 : 1, recorder.Violations);
        // Looked at before the next call adds a record of its own, since only the newest record is
        // read.
        Assert.Equal(lastKept ? "logAppEvent" : "error", (string?)Records.Of(FacebookService.RecordName).Last()["op"]);

        // A name the service already keeps goes on being taken.
        FacebookService.LogAppEvent("Event 1");
        Assert.Equal("logAppEvent", (string?)Records.Of(FacebookService.RecordName).Last()["op"]);
    }

    /// <summary>
    /// Names add up over the calls of one event, to 25 at most. With 20 first, five more just fit
    /// and a sixth is dropped; with 25 first, all five new ones are dropped.
    /// </summary>
    [Theory]
    [InlineData(20, 5, 0)]
    [InlineData(20, 6, 1)]
    [InlineData(25, 5, 5)]
    public void TheAppEventsStandInCountsParameterNamesAcrossTheCallsOfAnEvent(int first, int more, int dropped)
    {
        using var rig = new ServiceRig();
        FacebookService.LogAppEvent("Ev", null, Enumerable.Range(1, first).ToDictionary(i => "a" + i, i => (object?)i));
        // "a1" is known from the first call and stands after the new names, so it comes when the
        // limit may already be reached.
        FacebookService.LogAppEvent("Ev", null, Enumerable.Range(1, more).ToDictionary(i => "b" + i, i => (object?)i).Append(new("a1", 1)).ToDictionary());
        var second = Records.Of(FacebookService.RecordName).Last(r => (string?)r["op"] == "logAppEvent");
        // The second call carries the new names and "a1", less the dropped ones: 6 + 1 - 1 = 6 in
        // the second case and 5 + 1 - 5 = 1 in the third, where only "a1" is left.
        Assert.Equal(more + 1 - dropped, second["params"]!.AsObject().Count);
        Assert.True(second["params"]!.AsObject().ContainsKey("a1"), "a name the event already has is always kept");
        Assert.Equal(dropped, ServiceRecords.For(FacebookService.RecordName).Violations);

        // Another event counts its own names.
        FacebookService.LogAppEvent("Other", null, Enumerable.Range(1, 25).ToDictionary(i => "c" + i, i => (object?)i));
        Assert.Equal(25, Records.Of(FacebookService.RecordName).Last()["params"]!.AsObject().Count);
    }

    /// <summary>
    /// Parts are separated by colons, so "a::b" has an empty part and is refused. Five parts and 64
    /// characters in a part are the most allowed. The id ending in "12,5" is what a decimal comma
    /// would produce, which is why numbers in ids must be written with a point.
    /// </summary>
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
        // Without this the service would refuse even the valid ids, because it takes no events
        // before it is initialized.
        GameAnalyticsService.Initialize();
        GameAnalyticsService.NewDesignEvent(id);
        // The newest record is the one for this event; the initialization may have left others
        // before it.
        Assert.Equal(kept ? "designEvent" : "error", (string?)Records.Of(GameAnalyticsService.RecordName).Last()["op"]);
    }

    /// <summary>
    /// A null part is simply absent, while an empty text is a part that is given and not valid. So
    /// "12" alone passes, but "12" followed by an empty second part does not.
    /// </summary>
    [Theory]
    [InlineData(GAProgressionStatus.Start, "12", null, null, true)]
    [InlineData(GAProgressionStatus.Complete, "a", "b", "c", true)]
    [InlineData(GAProgressionStatus.Fail, "12", "level_03.1a2b3c4d", null, true)]
    [InlineData(GAProgressionStatus.Start, "a:b", null, null, false)]
    [InlineData(GAProgressionStatus.Start, "", null, null, false)]
    [InlineData(GAProgressionStatus.Start, "12", "", null, false)]
    [InlineData(GAProgressionStatus.Undefined, "12", null, null, false)]
    public void ProgressionEventsTakeStartCompleteOrFailAndUpToThreeValidParts(GAProgressionStatus status, string p1, string? p2, string? p3, bool kept)
    {
        using var rig = new ServiceRig();
        GameAnalyticsService.Initialize();
        GameAnalyticsService.NewProgressionEvent(status, p1, p2, p3);
        Assert.Equal(kept ? "progressionEvent" : "error", (string?)Records.Of(GameAnalyticsService.RecordName).Last()["op"]);
    }

    /// <summary>
    /// Initialize is left out on purpose here: both events are valid in themselves, so the missing
    /// call is the only reason to drop them.
    /// </summary>
    [Fact]
    public void GameAnalyticsEventsBeforeInitializeAreDropped()
    {
        using var rig = new ServiceRig();
        GameAnalyticsService.NewDesignEvent("Early");
        GameAnalyticsService.NewAdEvent(GAAdAction.Show, GAAdType.Banner, "net", "unit");
        Assert.Equal(2, ServiceRecords.For(GameAnalyticsService.RecordName).Violations);
        Assert.DoesNotContain(Records.Of(GameAnalyticsService.RecordName), r => (string?)r["op"] is "designEvent" or "adEvent");
    }

    /// <summary>
    /// The number is the length of the placement, which must be 1 to 64. The network takes
    /// lower-case letters without spaces or underscores. A null error means that the event is sent
    /// without one, while GAAdError.Undefined is an error that is given and refused.
    /// </summary>
    public static TheoryData<GAAdAction, GAAdType, string, int, GAAdError?, bool> AdEvents => new()
    {
        { GAAdAction.Show, GAAdType.Interstitial, "applovinmax", 10, null, true },
        { GAAdAction.Request, GAAdType.Banner, "dummy", 64, null, true },
        { GAAdAction.Loaded, GAAdType.RewardedVideo, "admob", 1, null, true },
        { GAAdAction.FailedShow, GAAdType.RewardedVideo, "admob", 5, GAAdError.NoFill, true },
        { GAAdAction.Show, GAAdType.Interstitial, "admob", 65, null, false },
        { GAAdAction.Show, GAAdType.Interstitial, "admob", 0, null, false },
        { GAAdAction.Show, GAAdType.Interstitial, "Applovin MAX", 5, null, false },
        { GAAdAction.Show, GAAdType.Interstitial, "applovin_max", 5, null, false },
        { GAAdAction.Show, GAAdType.Interstitial, "", 5, null, false },
        { GAAdAction.Undefined, GAAdType.Interstitial, "admob", 5, null, false },
        { GAAdAction.Show, GAAdType.Undefined, "admob", 5, null, false },
        { GAAdAction.FailedShow, GAAdType.Interstitial, "admob", 5, GAAdError.Undefined, false },
    };

    [Theory]
    [MemberData(nameof(AdEvents))]
    public void AdEventsTakeTheListedActionsAndTypesALowerCaseSdkNameAndAPlacementOfAtMostSixtyFour(GAAdAction action, GAAdType type, string network, int placementLength, GAAdError? error, bool kept)
    {
        using var rig = new ServiceRig();
        GameAnalyticsService.Initialize();
        var placement = new string('p', placementLength);
        // The two overloads are kept apart, so a row without an error tests the call that has no
        // error argument.
        if (error is { } e)
        {
            GameAnalyticsService.NewAdEvent(action, type, network, placement, e);
        }
        else
        {
            GameAnalyticsService.NewAdEvent(action, type, network, placement);
        }

        Assert.Equal(kept ? "adEvent" : "error", (string?)Records.Of(GameAnalyticsService.RecordName).Last()["op"]);
    }

    /// <summary>
    /// Only distinct names use up the 500 places. A name already held is still taken when they are
    /// full, as the last two lines show.
    /// </summary>
    [Theory]
    [InlineData(499, true)]
    [InlineData(500, true)]
    [InlineData(501, false)]
    public void TheAnalyticsStandInKeepsFiveHundredDistinctEventNamesAndDropsEventsOfANewNameAfterThat(int names, bool lastKept)
    {
        using var rig = new ServiceRig();
        for (var i = 1; i <= names; i++)
        {
            FirebaseAnalyticsService.LogEvent("event_" + i);
        }

        Assert.Equal(lastKept ? 0 : 1, ServiceRecords.For(FirebaseApp.RecordName).Violations);
        Assert.Equal(lastKept ? "logEvent" : "error", (string?)Records.Of(FirebaseApp.RecordName).Last()["op"]);
        FirebaseAnalyticsService.LogEvent("event_1");
        Assert.Equal("logEvent", (string?)Records.Of(FirebaseApp.RecordName).Last()["op"]);
    }

    /// <summary>
    /// These names are compared whole: "first_open" is refused, but "first_opened" is an ordinary
    /// name and passes.
    /// </summary>
    [Theory]
    [InlineData("first_open", false)]
    [InlineData("app_update", false)]
    [InlineData("error", false)]
    [InlineData("session_start", false)]
    [InlineData("user_engagement", false)]
    [InlineData("ad_impression", false)]
    [InlineData("first_opened", true)]
    [InlineData("LevelEvent", true)]
    public void TheAnalyticsStandInDropsTheEventsItCollectsByItself(string name, bool kept)
    {
        using var rig = new ServiceRig();
        FirebaseAnalyticsService.LogEvent(name);
        Assert.Equal(kept ? "logEvent" : "error", (string?)Records.Of(FirebaseApp.RecordName).Single()["op"]);
    }

    /// <summary>
    /// "user_id" is refused while "user_ids" passes, so that name is compared whole. A refused
    /// property is not held in UserProperties either.
    /// </summary>
    [Theory]
    [InlineData("first_open_time", false)]
    [InlineData("user_id", false)]
    [InlineData("first_visit_time", false)]
    [InlineData("last_deep_link_referrer", false)]
    [InlineData("first_open_after_install", false)]
    [InlineData("ABTestCohort", true)]
    [InlineData("user_ids", true)]
    public void TheAnalyticsStandInDropsTheUserPropertiesItKeepsForItself(string name, bool kept)
    {
        using var rig = new ServiceRig();
        FirebaseAnalyticsService.SetUserProperty(name, "v");
        Assert.Equal(kept, FirebaseAnalyticsService.UserProperties.ContainsKey(name));
        Assert.Equal(kept ? "setUserProperty" : "error", (string?)Records.Of(FirebaseApp.RecordName).Single()["op"]);
    }

    /// <summary>
    /// A name of the wrong length drops the event, but a value that is too long is only cut. So a
    /// value of 1001 or 5000 characters arrives with 1000.
    /// </summary>
    [Theory]
    [InlineData(99, 1000, true, 1000)]
    [InlineData(100, 1000, true, 1000)]
    [InlineData(101, 10, false, 0)]
    [InlineData(0, 10, false, 0)]
    [InlineData(10, 1001, true, 1000)]
    [InlineData(10, 5000, true, 1000)]
    public void AttributionEventsHaveNamesOfAtMostAHundredAndValuesCutToAThousand(int nameLength, int valueLength, bool eventKept, int valueKept)
    {
        using var rig = new ServiceRig();
        AppsFlyerService.SendEvent(new string('e', nameLength), new Dictionary<string, string> { ["v"] = new string('v', valueLength), ["af_quantity"] = "1" });
        var records = Records.Of(AppsFlyerService.RecordName);
        // Gives null when the event was refused, which the next check compares with the expected
        // outcome.
        var sent = records.SingleOrDefault(r => (string?)r["op"] == "sendEvent");
        Assert.Equal(eventKept, sent is not null);
        if (sent is not null)
        {
            Assert.Equal(valueKept, ((string?)sent["values"]!["v"])!.Length);
            Assert.Equal("1", (string?)sent["values"]!["af_quantity"]);
        }

        // Cutting a value also counts as a violation, so zero is expected only when the name is
        // valid and the value has at most 1000 characters. A value of 5000 counts once, not once
        // per character lost.
        Assert.Equal(eventKept && valueLength <= 1000 ? 0 : 1, ServiceRecords.For(AppsFlyerService.RecordName).Violations);
    }

    /// <summary>
    /// A minus sign is allowed, and so is a whole number, but a point needs digits on both sides,
    /// at most five of them after it. Commas, exponents and currency signs are refused, so a caller
    /// must format the number independently of the regional settings.
    /// </summary>
    [Theory]
    [InlineData("1.50000", true)]
    [InlineData("0", true)]
    [InlineData("-0.25", true)]
    [InlineData("12345.12345", true)]
    [InlineData("1.123456", false)]
    [InlineData("abc", false)]
    [InlineData("1,5", false)]
    [InlineData("1e3", false)]
    [InlineData("$1.5", false)]
    [InlineData("1.", false)]
    [InlineData(".5", false)]
    [InlineData("", false)]
    public void RevenueIsAPlainDecimalWithAtMostFiveDecimalsOrItIsDroppedFromTheEvent(string revenue, bool kept)
    {
        using var rig = new ServiceRig();
        AppsFlyerService.SendEvent("ad_revenue_net_inter", new Dictionary<string, string> { ["af_currency"] = "USD", [AppsFlyerService.RevenueKey] = revenue });
        // The event is expected in each case, with or without its revenue. A bad amount costs only
        // that value, and the currency beside it stays.
        var sent = Records.Of(AppsFlyerService.RecordName).Single(r => (string?)r["op"] == "sendEvent");
        Assert.Equal(kept, sent["values"]!.AsObject().ContainsKey(AppsFlyerService.RevenueKey));
        Assert.Equal("USD", (string?)sent["values"]!["af_currency"]);
        Assert.Equal(kept ? 0 : 1, ServiceRecords.For(AppsFlyerService.RecordName).Violations);
    }
}
