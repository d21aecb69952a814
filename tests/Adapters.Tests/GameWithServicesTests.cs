/*
 * Plays the whole game without a window, with its screens, the marketing library and the recording
 * services, and checks what a player and the services would see. ServicesGame prepares the data
 * folder, server file and settings first, then adds the marketing component, and builds the game
 * and screens last. Tests step its host until the menu appears, then read game time, remote values
 * or the JSON lines that the services wrote under the data folder. Disposing it tears the game
 * down, puts the static frame rate back and deletes the folder.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>The game with its screens and the marketing library on the shipped settings, talking to the stand-ins.</summary>
internal sealed class ServicesGame : IDisposable
{
    /// <summary>
    /// Length of one step in seconds. The timing tests also use it as their unit of tolerance.
    /// </summary>
    public const double Frame = 1.0 / 60.0;

    public ServicesGame(string serverFile, string? region = null, Action<Scene, Settings>? prepare = null, SettingsStore? store = null, int width = 540, int height = 960)
    {
        // The game's remote values are the process's static fields, which the services' fetch writes: every test that
        // plays this game shares one collection, so none reads another's values.
        Assert.True(
            TestContext.Current.TestCollection?.TestCollectionDisplayName == RemoteValuesCollection.Name,
            $"a test that plays the game with the services writes the remote values: put its class in [Collection(RemoteValuesCollection.Name)] (it runs in '{TestContext.Current.TestCollection?.TestCollectionDisplayName}')");
        Host = new HeadlessHost(new Scene(store ?? SettingsStore.InMemory(), new ManualClock()), Frame, width, height);
        // Chosen before the marketing component exists, so start-up already sees this country.
        // With null the region is left as it stands.
        if (region is not null)
        {
            Tovenrik.Services.ConsentRegion.ConsentRegionService.UseCountry(region);
        }

        // A new identifier in the name gives each game its own folder, so records of one run never
        // mix with those of another.
        DataFolder = Path.Combine(Path.GetTempPath(), "adapters-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, FirebaseRemoteConfigService.ServerFileName), serverFile);
        // Must be set before the component is added, because the fetch looks for the server file
        // here and the services write their records here.
        ServiceRecords.DataFolder = DataFolder;
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Facebook.FacebookAnalyticsPlatform).Assembly);
        var loaded = Settings.Load();
        Assert.True(loaded.Ok, loaded.Error);
        MarketingSDK.UseSettings(loaded.Value);
        // The last point at which a test can adjust the scene or the settings before the marketing
        // library and the game are created.
        prepare?.Invoke(Host.Scene, loaded.Value!);
        // Manager goes through Objects, which is assigned only further down. The lambda is merely
        // stored here and must not be called before the game is built.
        Host.State = () => $"state {Manager.CurrentGameState}, t {Scene.Time.TotalTime:0.000}";
        UrlOpener.Use(Scene, new RecordingUrlOpener());
        Scene.CreateObject("Marketing SDK").AddComponent<MarketingSDK>();
        var levels = LevelCatalog.Templates(LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder));
        // The screens are built by the next call, which needs the objects made here, so the order
        // of the two is fixed.
        Objects = KitchenGame.Build(Scene, levels, withScreenDriver: false);
        Screens = KitchenScreens.Build(Scene, Objects);
        // The reporter is added and wired by hand. The level events that the last test looks for
        // depend on both references being set.
        var reporter = Objects.GameManager.Object.AddComponent<LevelAnalyticsReporter>();
        reporter.gameManager = Objects.GameManager;
        reporter.LevelManager = Objects.LevelManager;
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public KitchenGameObjects Objects { get; }

    public KitchenScreens Screens { get; }

    public GameManager Manager => Objects.GameManager;

    /// <summary>Plays one level to its win and leaves it through the done button (an interstitial is asked for).</summary>
    public void PlayAWin(string what)
    {
        // The level is not really played: after one second the state is forced to success. The two
        // steps that follow let the success screen react before its button is clicked, and the
        // click is what leads back to the menu.
        Manager.StartGameplay();
        Host.StepSeconds(1);
        Manager.ChangeCurrentGameState(GameState.FinishSuccess);
        Host.Step(2);
        Screens.FinishSuccess.DoneButtonClicked();
        Host.StepUntil("the menu after " + what, () => Manager.CurrentGameState == GameState.Menu, 5);
    }

    /// <summary>The records of <paramref name="service"/>'s file (none when it has none).</summary>
    public List<System.Text.Json.Nodes.JsonObject> RecordsOf(string service)
    {
        // A service that has written nothing has no file, so callers get an empty list instead of
        // an exception.
        var file = Path.Combine(DataFolder, "services", service + ".jsonl");
        return File.Exists(file) ? Records.FromFile(file) : [];
    }

    public void Dispose()
    {
        // Taken down in reverse order of building: screens, then game objects, then the host that
        // holds their scene.
        Screens.Destroy(Scene);
        Objects.Destroy(Scene);
        Host.Dispose();
        // A fetch may have written 30 into this static field. Without the reset, the next test
        // that expects the default of 60 would fail.
        RemoteConfigs.TargetFrameRate = 60;
        try
        {
            // Clearing up is best effort: a file still in use must not fail a test that has
            // already passed, so an IOException is ignored.
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The loading screen waits for the remote values the way a player sees it.</summary>
[Collection(RemoteValuesCollection.Name)]
public sealed class GameWithServicesTests
{
    [Fact]
    public void AnAnswerWithinTheLoadingTimeEndsLoadingAtThreeSecondsWithTheRemoteFrameRate()
    {
        using var g = new ServicesGame("""{ "latencySeconds": 1, "mode": "ok", "values": { "TargetFrameRate": 30 } }""");
        g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);

        // Although the answer takes only one second, loading lasts three. The upper bound allows
        // three frames, 3 / 60 = 0.05 seconds, and the small amount below 3.0 absorbs rounding in
        // the summed frame times.
        Assert.InRange(g.Scene.Time.TotalTime, 3.0 - 1e-6, 3.0 + (3 * ServicesGame.Frame));
        Assert.True(MarketingSDK.RemoteConfig.IsRemoteFetched);
        Assert.Equal(30, RemoteConfigs.TargetFrameRate);
        // The remote value must also reach the scene, not just the static field.
        Assert.Equal(30, g.Scene.Time.TargetFrameRate);
    }

    [Fact]
    public void AnAnswerLaterThanTheLongerWaitEndsLoadingAtSixSecondsWithTheDefault()
    {
        using var g = new ServicesGame("""{ "latencySeconds": 5, "mode": "ok", "values": { "TargetFrameRate": 30 } }""");
        g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);

        Assert.InRange(g.Scene.Time.TotalTime, 6.0 - 1e-6, 6.0 + (3 * ServicesGame.Frame));
        Assert.False(MarketingSDK.RemoteConfig.IsRemoteFetched);
        // Gives the late answer time to arrive after loading has ended. It must change neither the
        // frame rate nor the fetched flag.
        g.Host.StepSeconds(2);
        Assert.Equal(60, RemoteConfigs.TargetFrameRate);
        Assert.Equal(60, g.Scene.Time.TargetFrameRate);
        Assert.False(MarketingSDK.RemoteConfig.IsRemoteFetched);
    }

    [Fact]
    public void ThreeLevelsPlayedLeaveEveryServiceAFileOfTheGamesEventsWithoutALimitViolation()
    {
        using var g = new ServicesGame("""{ "latencySeconds": 0.5, "mode": "ok", "values": {} }""");
        g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);
        // Three rounds, so that repeated events can be told from those sent once: level events
        // must appear three times, first-session events a single time.
        for (var level = 0; level < 3; level++)
        {
            g.Manager.StartGameplay();
            g.Host.StepSeconds(1);
            g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
            g.Host.Step(2);
            g.Screens.FinishSuccess.DoneButtonClicked();
            g.Host.StepUntil("the menu after level " + level, () => g.Manager.CurrentGameState == GameState.Menu, 5);
        }

        var records = new Dictionary<string, List<System.Text.Json.Nodes.JsonObject>>();
        foreach (var service in new[] { "firebase-analytics", "firebase-remote-config", "facebook", "gameanalytics", "appsflyer" })
        {
            var file = Path.Combine(g.DataFolder, "services", service + ".jsonl");
            Assert.True(File.Exists(file), service);
            records[service] = Records.FromFile(file);
            // A service notes a broken limit as a record whose op is "error", so none may be
            // present.
            Assert.DoesNotContain(records[service], r => (string?)r["op"] == "error");
        }

        // Lists the level numbers of the start events in file order, so "1,2,3" checks count,
        // order and numbering together. The name is tested before params is opened, because
        // records of other kinds may have none.
        string Starts(string service, string op) => string.Join(",", records[service]
            .Where(r => (string?)r["op"] == op && (string?)r["name"] == "LevelEvent" && (string?)r["params"]!["LevelStatus"] == "Start")
            .Select(r => (int)r["params"]!["LevelProgressIndex"]!));
        Assert.Equal("1,2,3", Starts("firebase-analytics", "logEvent"));
        Assert.Equal("1,2,3", Starts("facebook", "logAppEvent"));
        Assert.Equal(3, records["firebase-analytics"].Count(r => (string?)r["name"] == "LevelEvent" && (string?)r["params"]!["LevelStatus"] == "Success"));
        // Each level gives a record of status 1 followed by one of status 2. The level number is
        // compared for status 1 only; for the other a question mark is printed, so its
        // progression01 is left unchecked.
        Assert.Equal(
            "1:1,2:?,1:2,2:?,1:3,2:?",
            string.Join(",", records["gameanalytics"].Where(r => (string?)r["op"] == "progressionEvent")
                .Select(r => r["status"] + ":" + ((int)r["status"]! == 1 ? (string?)r["progression01"] : "?"))));

        // First session: one FirstSession event and one start-time property per analytics service that takes them.
        Assert.Single(records["firebase-analytics"], r => (string?)r["name"] == "FirstSession");
        Assert.Single(records["firebase-analytics"], r => (string?)r["name"] == "FirstSessionStartTime");
        Assert.Single(records["facebook"], r => (string?)r["name"] == "FirstSession");
        Assert.Single(records["gameanalytics"], r => (string?)r["eventId"] == "FirstSession");

        // The placeholder ad platform reports nothing, so attribution only starts.
        Assert.Equal("anonymizeUser,init,setIsDebug,anonymizeUser,start", string.Join(",", records["appsflyer"].Select(r => (string?)r["op"])));
        Assert.All(records["appsflyer"].Where(r => (string?)r["op"] == "anonymizeUser"), r => Assert.False((bool)r["anonymize"]!));
    }
}
