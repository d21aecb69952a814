/*
 * Plays the whole game once for each consent state and compares what the four outside services
 * recorded with what that state allows. The state's text selects the region, the stored settings
 * and the button to tap; then a level is won and the app is paused and resumed, so that events,
 * properties and activations all have a chance to go out. The records are then checked for content
 * and for order, since a service's collection switch must come before its first send. A second
 * test changes the answer in mid-session and looks only at the records added after it.
 */
using System.Text.Json.Nodes;
using KitchenFling.Game.Flow;
using Tovenrik.Services.AppsFlyer;
using Tovenrik.Services.Facebook;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.GameAnalytics;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>
/// What each outside service received, for each answer a player can give (or not give) to the consent question: the
/// game on its shipped settings plays a level, leaves it, is paused and resumed.
/// </summary>
[Collection(RemoteValuesCollection.Name)]
public sealed class ConsentTableTests
{
    /// <summary>How attribution was started: not at all, with the player anonymised, or with the player's identity.</summary>
    public enum Attribution
    {
        /// <summary>
        /// The attribution records hold no start at all.
        /// </summary>
        NotStarted,
        /// <summary>
        /// The last anonymizeUser record before the start switched anonymising on.
        /// </summary>
        Anonymised,
        /// <summary>
        /// Attribution started with no anonymizeUser record before it, or with the last one
        /// switching anonymising off.
        /// </summary>
        Identified,
    }

    /// <summary>
    /// The state text is more than a label: the test compares it as a whole and by the prefix
    /// "stored rejection", so a reworded row needs the same change in the test body.
    /// </summary>
    public static TheoryData<string, bool, Attribution> States => new()
    {
        // state, whether the three analytics services received events and properties, how attribution started
        { "accepted", true, Attribution.Identified },
        { "rejected in the panel", false, Attribution.Anonymised },
        { "stored rejection, region says consent does not apply", false, Attribution.Anonymised },
        { "stored rejection, the build discards the panel", false, Attribution.Anonymised },
        { "never asked where consent applies", false, Attribution.NotStarted },
        { "region unknown, not answered yet", false, Attribution.NotStarted },
        { "region where consent does not apply", true, Attribution.Identified },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachServiceReceivesOnlyWhatTheConsentAnswerAllows(string state, bool shared, Attribution attribution)
    {
        // A stored rejection is also run in the US, where consent does not apply, to show that the
        // player's no outweighs the region. "none" leaves the country unknown.
        var region = state switch
        {
            "stored rejection, region says consent does not apply" or "region where consent does not apply" => "US",
            "region unknown, not answered yet" => "none",
            _ => "DE",
        };
        using var g = new ServicesGame(
            """{ "latencySeconds": 0.5, "mode": "ok", "values": {} }""",
            region,
            (scene, settings) =>
            {
                if (state.StartsWith("stored rejection", StringComparison.Ordinal))
                {
                    // Written while the game is being prepared, so the start finds a rejection as
                    // if it came from an earlier session.
                    scene.Settings.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)ConsentStatus.Rejected);
                    scene.Settings.SetInt(MarketingSDK.FirstSessionFlagDataKey, 1);
                }

                settings.DiscardConsentPanel = state == "stored rejection, the build discards the panel";
            });
        try
        {
            // The panel is expected only where consent may apply and no answer is stored.
            // "rejected in the panel" runs in DE and is asked; "stored rejection, the build
            // discards the panel" also runs in DE but is not.
            var asked = region != "US" && !state.StartsWith("stored rejection", StringComparison.Ordinal);
            if (asked)
            {
                // The two unanswered states wait for the panel as well but tap nothing, and the
                // game still has to reach the menu.
                g.Host.StepUntil("the consent panel", () => g.Scene.Find("AcceptButton") is { ActiveInHierarchy: true });
                if (state == "accepted")
                {
                    g.Host.Tap("AcceptButton");
                }
                else if (state == "rejected in the panel")
                {
                    g.Host.Tap("RejectButton");
                }
            }

            g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);
            g.PlayAWin("a level");
            // The resume is what makes the app-events adapter activate when sharing is on; the
            // extra second lets later sends arrive before the records are read.
            g.Scene.SetAppPaused(true);
            g.Host.Step();
            g.Scene.SetAppPaused(false);
            g.Host.StepSeconds(1);

            var firebase = g.RecordsOf(FirebaseApp.RecordName);
            var facebook = g.RecordsOf(FacebookService.RecordName);
            var gameAnalytics = g.RecordsOf(GameAnalyticsService.RecordName);
            var appsflyer = g.RecordsOf(AppsFlyerService.RecordName);
            var everything = firebase.Concat(facebook).Concat(gameAnalytics).Concat(appsflyer).ToList();
            Assert.DoesNotContain(everything, r => Op(r) == "error");

            // Analytics: events and user properties reach each service only with sharing allowed, and never as collected otherwise.
            Assert.Equal(shared, firebase.Any(r => Op(r) == "logEvent" && (string?)r["name"] == "LevelEvent"));
            // The "or" belongs to the pattern, so the flag is tested for both operations, and it
            // is read only from records of those two kinds.
            Assert.DoesNotContain(firebase, r => Op(r) is "logEvent" or "setUserProperty" && !(bool)r["collected"]!);
            Assert.Equal(shared, firebase.Any(r => Op(r) == "setUserProperty" && (string?)r["name"] == "ABTestCohort"));
            Assert.Equal(shared, facebook.Any(r => Op(r) == "logAppEvent"));
            Assert.Equal(shared, facebook.Any(r => Op(r) == "activateApp"));
            Assert.Equal(shared, gameAnalytics.Any(r => Op(r) is "designEvent" or "progressionEvent"));
            Assert.DoesNotContain(gameAnalytics, r => Op(r) is "designEvent" or "progressionEvent" or "adEvent" && !(bool)r["submitted"]!);
            if (!shared)
            {
                // Stricter than checking the final state: without sharing, collection may not be
                // switched on even for a moment.
                Assert.DoesNotContain(facebook, r => Op(r) is "setAutoLogAppEventsEnabled" or "setAdvertiserIdCollectionEnabled" && (bool)r["enabled"]!);
                Assert.DoesNotContain(firebase, r => Op(r) == "setCollectionEnabled" && (bool)r["enabled"]!);
            }

            // Nothing reaches a service before its collection state is set.
            AssertSwitchFirst(firebase, "setCollectionEnabled", "logEvent", "setUserProperty");
            AssertSwitchFirst(gameAnalytics, "setEnabledEventSubmission", "designEvent", "progressionEvent", "adEvent");
            AssertSwitchFirst(facebook, "setAutoLogAppEventsEnabled", "logAppEvent", "activateApp");

            // Attribution: held while the player is asked; anonymised before its start whenever sharing is off.
            var start = appsflyer.FindIndex(r => Op(r) == "start");
            // Only records before the start count, and the last anonymizeUser among them decides.
            // With anonymize true at index 0 and the start at index 1 the result is Anonymised; a
            // start with no such record before it is Identified.
            var seen = start < 0 ? Attribution.NotStarted
                : appsflyer.Take(start).LastOrDefault(r => Op(r) == "anonymizeUser") is { } a && (bool)a["anonymize"]! ? Attribution.Anonymised
                : Attribution.Identified;
            Assert.Equal(attribution, seen);
            // With sharing on the condition matches no record and the check passes; with sharing
            // off a single sendEvent fails it.
            Assert.DoesNotContain(appsflyer, r => Op(r) == "sendEvent" && !shared);
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            // Wraps other failures with the state's text, so the log tells which row broke.
            // Assertion failures pass through unchanged and keep their own message.
            throw new InvalidOperationException(state, e);
        }
    }

    [Fact]
    public void ANoInThePanelStopsEveryServiceForTheRestOfTheSession()
    {
        using var g = new ServicesGame("""{ "latencySeconds": 0.5, "mode": "ok", "values": {} }""", "FR");
        g.Host.StepUntil("the consent panel", () => g.Scene.Find("AcceptButton") is { ActiveInHierarchy: true });
        g.Host.Tap("AcceptButton");
        g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);
        g.PlayAWin("a level before the no");

        // The player changes their mind through the library's own call, as the settings' privacy choices do (the panel's
        // own "shown" event still goes out: the player has not said no yet).
        MarketingSDK.DataCollectionManager.ShowGDPRConsentPanel();
        g.Host.Step();
        // Marks where each service's records stand just before the no, so that Skip can later
        // leave only what came after. With 40 records here and 41 at the end, one is left to
        // check.
        var counts = new[] { FirebaseApp.RecordName, FacebookService.RecordName, GameAnalyticsService.RecordName, AppsFlyerService.RecordName }
            .ToDictionary(s => s, s => g.RecordsOf(s).Count);
        g.Host.Tap("RejectButton");
        g.PlayAWin("a level after the no");
        g.Scene.SetAppPaused(true);
        g.Host.Step();
        g.Scene.SetAppPaused(false);
        g.Host.StepSeconds(1);

        // The no has to reach every manager, not only those whose services are checked below.
        Assert.All(MarketingSDK.Instance!.AllManagers, m => Assert.False(m.DataSharable));
        var after = counts.ToDictionary(kv => kv.Key, kv => g.RecordsOf(kv.Key).Skip(kv.Value).Select(Op).ToList());
        // Exact lists: each service may receive its own switch-off and nothing more, although a
        // level, a pause and a resume follow. The app-events service has two switches, so it gets
        // two records, in this order.
        Assert.Equal(["setCollectionEnabled"], after[FirebaseApp.RecordName]);
        Assert.Equal(["setAutoLogAppEventsEnabled", "setAdvertiserIdCollectionEnabled"], after[FacebookService.RecordName]);
        Assert.Equal(["setEnabledEventSubmission"], after[GameAnalyticsService.RecordName]);
        Assert.Equal(["anonymizeUser"], after[AppsFlyerService.RecordName]);
    }

    private static string? Op(JsonObject r) => (string?)r["op"];

    /// <summary>
    /// FindIndex gives -1 when nothing matches. Records without any send pass, as no switch is
    /// needed then. A switch at 2 and a first send at 5 pass, while a send at 5 with no switch, or
    /// with one after it, fails.
    /// </summary>
    private static void AssertSwitchFirst(List<JsonObject> records, string switchOp, params string[] sends)
    {
        var firstSend = records.FindIndex(r => sends.Contains(Op(r)));
        var firstSwitch = records.FindIndex(r => Op(r) == switchOp);
        Assert.True(firstSend < 0 || (firstSwitch >= 0 && firstSwitch < firstSend), $"{switchOp} comes before anything is sent: {string.Join(",", records.Select(Op))}");
    }
}
