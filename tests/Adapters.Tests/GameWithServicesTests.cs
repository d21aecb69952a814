using KitchenFling.Engine;
using KitchenFling.Game;
using KitchenFling.Game.Screens;
using KitchenFling.Services;
using KitchenFling.Services.Firebase;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>The game with its screens and the marketing library on the shipped settings, talking to the stand-ins.</summary>
internal sealed class ServicesGame : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public ServicesGame(string serverFile)
    {
        ServiceRig.ResetServices();
        DataFolder = Path.Combine(Path.GetTempPath(), "adapters-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, FirebaseRemoteConfigService.ServerFileName), serverFile);
        ServiceRecords.DataFolder = DataFolder;
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Facebook.FacebookAnalyticsPlatform).Assembly);
        MarketingSDK.ResetStatics();
        var loaded = Settings.Load();
        Assert.True(loaded.Ok, loaded.Error);
        MarketingSDK.UseSettings(loaded.Value);
        Host = new HeadlessHost(new Scene(SettingsStore.InMemory(), new ManualClock()), Frame, 540, 960);
        Host.State = () => $"state {Manager.CurrentGameState}, t {Scene.Time.TotalTime:0.000}";
        UrlOpener.Use(Scene, new RecordingUrlOpener());
        Scene.CreateObject("Marketing SDK").AddComponent<MarketingSDK>();
        var levels = LevelCatalog.Templates(LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder));
        Objects = KitchenGame.Build(Scene, levels, withScreenDriver: false);
        Screens = KitchenScreens.Build(Scene, Objects);
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public KitchenGameObjects Objects { get; }

    public KitchenScreens Screens { get; }

    public GameManager Manager => Objects.GameManager;

    public void Dispose()
    {
        Screens.Destroy(Scene);
        Objects.Destroy(Scene);
        Host.Dispose();
        MarketingSDK.ResetStatics();
        RemoteConfigs.TargetFrameRate = 60;
        ServiceRecords.DataFolder = null;
        ServiceRig.ResetServices();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The loading screen waits for the remote values the way a player sees it.</summary>
public sealed class GameWithServicesTests
{
    [Fact]
    public void AnAnswerWithinTheLoadingTimeEndsLoadingAtThreeSecondsWithTheRemoteFrameRate()
    {
        using var g = new ServicesGame("""{ "latencySeconds": 1, "mode": "ok", "values": { "TargetFrameRate": 30 } }""");
        g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);

        Assert.InRange(g.Scene.Time.TotalTime, 3.0 - 1e-6, 3.0 + (3 * ServicesGame.Frame));
        Assert.True(MarketingSDK.RemoteConfig.IsRemoteFetched);
        Assert.Equal(30, RemoteConfigs.TargetFrameRate);
        Assert.Equal(30, g.Scene.Time.TargetFrameRate);
    }

    [Fact]
    public void AnAnswerLaterThanTheLongerWaitEndsLoadingAtSixSecondsWithTheDefault()
    {
        using var g = new ServicesGame("""{ "latencySeconds": 5, "mode": "ok", "values": { "TargetFrameRate": 30 } }""");
        g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);

        Assert.InRange(g.Scene.Time.TotalTime, 6.0 - 1e-6, 6.0 + (3 * ServicesGame.Frame));
        Assert.False(MarketingSDK.RemoteConfig.IsRemoteFetched);
        g.Host.StepSeconds(2);
        Assert.Equal(60, RemoteConfigs.TargetFrameRate);
        Assert.Equal(60, g.Scene.Time.TargetFrameRate);
        Assert.False(MarketingSDK.RemoteConfig.IsRemoteFetched);
    }

    [Fact]
    public void EveryServiceRecordsTheGamesStartAndALevelRunWithoutALimitViolation()
    {
        using var g = new ServicesGame("""{ "latencySeconds": 0.5, "mode": "ok", "values": {} }""");
        g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);
        g.Manager.StartGameplay();
        g.Host.StepSeconds(1);
        g.Manager.ChangeCurrentGameState(GameState.FinishFail);
        g.Host.Step(2);

        foreach (var service in new[] { "firebase-analytics", "firebase-remote-config", "facebook", "gameanalytics", "appsflyer" })
        {
            var file = Path.Combine(g.DataFolder, "services", service + ".jsonl");
            Assert.True(File.Exists(file), service);
            Assert.DoesNotContain(Records.FromFile(file), r => (string?)r["op"] == "error");
        }

        var firebase = Records.FromFile(Path.Combine(g.DataFolder, "services", "firebase-analytics.jsonl"));
        Assert.Contains(firebase, r => (string?)r["name"] == "FirstSession");
        Assert.Contains(firebase, r => (string?)r["name"] == "FirstSessionStartTime");
    }
}
