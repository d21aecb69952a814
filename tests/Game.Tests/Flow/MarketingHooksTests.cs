/*
 * Tests where the game meets the marketing library: adds, consent, links, remote values and level
 * events. MarketingGame puts together a headless scene with the game, its screens, a recording
 * link opener and an analytics reporter, and the tests drive it by stepping frames and pressing
 * buttons. Passing null settings gives a game without the library; Placeholders gives one with
 * dummy ads and panels. The library's settings and the settings folder are static, so they are set
 * up before each scene uses them and, where a test redirects the folder, put back afterwards.
 */
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>The game with its screens and, unless told otherwise, the marketing library on placeholder platforms.</summary>
internal sealed class MarketingGame : IDisposable
{
    /// <summary>
    /// One step is a sixtieth of a second, so 60 steps make one second of scene time.
    /// </summary>
    public const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Order matters: modules are registered and the settings chosen before the marketing component
    /// is added, and that component is in the scene before the game and screens are built. Without
    /// levels of its own, a test gets two copies of the quiet level, so a win has a next level to
    /// move to.
    /// </summary>
    public MarketingGame(Settings? marketing, IReadOnlyList<string>? levelJson = null)
    {
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly);
        GenericUtilities.RegisterModule(typeof(MarketingGame).Assembly);
        Host = new HeadlessHost(new Scene(SettingsStore.InMemory(), new ManualClock()), Frame, 540, 960);
        MarketingSDK.UseSettings(marketing);
        // Describes the game's state and frame for the host; it is a callback, so it reads the
        // values when asked and can be set before the manager exists.
        Host.State = () => $"state {Manager.CurrentGameState}, frame {Scene.Time.FrameCount}";
        Opener = new RecordingUrlOpener();
        // Links are recorded instead of opened, so a test can read which addresses were requested.
        UrlOpener.Use(Scene, Opener);
        Scene.CreateObject("Marketing SDK").AddComponent<MarketingSDK>();
        var levels = (levelJson ?? [TestLevels.Quiet(), TestLevels.Quiet()]).Select((j, i) => LevelFileReader.Read(j, $"hooks-{i}.json").ToTemplate()).ToList();
        // The screen driver is left out because the full set of screens is built on the next line.
        Objects = KitchenGame.Build(Scene, levels, withScreenDriver: false);
        Screens = KitchenScreens.Build(Scene, Objects);
        var reporter = Objects.GameManager.Object.AddComponent<LevelAnalyticsReporter>();
        // The reporter is wired by hand to the same game and level managers that the tests drive.
        reporter.gameManager = Objects.GameManager;
        reporter.LevelManager = Objects.LevelManager;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public RecordingUrlOpener Opener { get; }

    public KitchenGameObjects Objects { get; }

    public KitchenScreens Screens { get; }

    public GameManager Manager => Objects.GameManager;

    /// <summary>
    /// By default the interstitial cooldown is discarded, so an ad can show on the first finished
    /// run; pass false to test the cooldown itself.
    /// </summary>
    public static Settings Placeholders(bool discardCooldown = true) => new()
    {
        SDKConfigs = new SDKConfigs { TermsOfUseURL = "https://example.test/terms", PrivacyPolicyURL = "https://example.test/privacy" },
        LogLevel = Tovenrik.MarketingSDK.LogLevel.Warning,
        ShowDummyAds = true,
        DiscardInterstitialCooldown = discardCooldown,
        PrivacyPolicyPanelTemplate = MarketingTemplates.Find(PrivacyPolicyPanelTemplate.Name),
        InfoDialogPanelTemplate = MarketingTemplates.Find(InfoDialogPanelTemplate.Name),
        DummyBannerAdTemplate = MarketingTemplates.Find(DummyAdTemplates.BannerName),
        DummyInterstitialAdTemplate = MarketingTemplates.Find(DummyAdTemplates.InterstitialName),
        DummyRewardedAdTemplate = MarketingTemplates.Find(DummyAdTemplates.RewardedName),
    };

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepUntil(string step, Func<bool> until, double maxSeconds = 20) => Host.StepUntil(step, until, maxSeconds);

    public void ToMenu() => StepUntil("the menu", () => Manager.CurrentGameState == GameState.Menu, 10);

    /// <summary>
    /// Inactive objects are included, so a closed ad is still found; null means that no ad object
    /// exists.
    /// </summary>
    public DummyInterstitialAd? Interstitial => Scene.FindFirst<DummyInterstitialAd>(includeInactive: true);

    /// <summary>
    /// Takes things down in reverse order of building; the host goes last because the scene is
    /// reached through it.
    /// </summary>
    public void Dispose()
    {
        Screens.Destroy(Scene);
        Objects.Destroy(Scene);
        Host.Dispose();
    }
}

public sealed class MarketingHooksTests
{
    [Fact]
    public void WithoutTheMarketingLibraryTheFourCallsDoNothingAndTheGamePlaysOn()
    {
        using var host = TestHost.Enter();
        // A folder name with a fresh GUID cannot exist, so no settings can be loaded from disk in
        // place of the null ones.
        Tovenrik.Runtime.Assets.SettingsAssets.Root = Path.Combine(Path.GetTempPath(), "absent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var g = new MarketingGame(null);
            g.ToMenu();
            // The menu is due at 3 seconds, with up to three frames (0.05 s) of slack; the tiny
            // lower tolerance absorbs rounding from adding up sixtieths. The test with the library
            // uses the same range, so neither setup may delay the menu.
            Assert.InRange(g.Scene.Time.TotalTime, 3.0 - 1e-6, 3.0 + (3 * MarketingGame.Frame));
            g.Manager.StartGameplay();
            g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
            g.Screens.FinishSuccess.DoneButtonClicked();
            Assert.Equal(GameState.Menu, g.Manager.CurrentGameState);
            g.Screens.Settings.TermsOfUseButtonClicked();
            g.Screens.Settings.PrivacyPolicyButtonClicked();
            Assert.Empty(g.Opener.Opened);
            Assert.False(MarketingSDK.IsActive);
        }
        finally
        {
            // The root is static, so it must be restored even after a failure or later tests would
            // look in the absent folder. The game inside the try block is disposed before this
            // runs.
            Tovenrik.Runtime.Assets.SettingsAssets.Root = Path.Combine(AppContext.BaseDirectory, "resources", "settings");
        }
    }

    [Fact]
    public void LeavingAFinishedRunRequestsAnInterstitialAndReachesTheMenuInTheSameCall()
    {
        using var g = new MarketingGame(MarketingGame.Placeholders());
        g.ToMenu();
        g.Manager.StartGameplay();
        g.Step();
        g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
        g.Step();
        // A scale other than 1 shows that closing the ad restores the earlier value and does not
        // simply reset it to 1.
        g.Scene.Time.TimeScale = 0.5f;

        g.Screens.FinishSuccess.DoneButtonClicked();

        // No frame is stepped after the click, so the menu cannot be waiting for the ad to close.
        Assert.Equal(GameState.Menu, g.Manager.CurrentGameState);
        var ad = g.Interstitial;
        Assert.NotNull(ad);
        Assert.True(ad!.IsShowing);
        // The ad holds the game still by setting the time scale to zero while it shows.
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        ad.closeButton!.Press();
        Assert.False(ad.IsShowing);
        Assert.Equal(0.5f, g.Scene.Time.TimeScale);
    }

    /// <summary>
    /// The run ends within seconds of launch, so the cooldown still holds back the ad. This also
    /// covers the retry button on the failure screen, where the test above uses the success screen.
    /// </summary>
    [Fact]
    public void UnderTheCooldownNoInterstitialShowsAndTheMenuComesAllTheSame()
    {
        using var g = new MarketingGame(MarketingGame.Placeholders(discardCooldown: false));
        g.ToMenu();
        g.Manager.StartGameplay();
        g.Manager.ChangeCurrentGameState(GameState.FinishFail);
        g.Screens.FinishFail.RetryButtonClicked();
        Assert.Equal(GameState.Menu, g.Manager.CurrentGameState);
        // Passes both when no ad object was created and when one exists but is hidden.
        Assert.False(g.Interstitial?.IsShowing ?? false);
    }

    [Fact]
    public void TheSettingsPopUpHandsTheTermsAndPrivacyAddressesToTheOpener()
    {
        using var g = new MarketingGame(MarketingGame.Placeholders());
        g.ToMenu();
        g.Screens.Settings.TermsOfUseButtonClicked();
        g.Screens.Settings.PrivacyPolicyButtonClicked();
        Assert.Equal(["https://example.test/terms", "https://example.test/privacy"], g.Opener.Opened);
    }

    [Fact]
    public void PrivacyChoicesInTheSettingsReopenTheConsentPanelAndEachNewAnswerReachesEveryManager()
    {
        using var g = new MarketingGame(MarketingGame.Placeholders());
        g.ToMenu();
        var results = new List<(ConsentStatus, bool)>();
        // Subscribed once the menu is up, so the list holds only answers given through the
        // settings.
        MarketingSDK.Instance!.OnConsentResult += (status, shared) => results.Add((status, shared));

        // Rejecting comes first and accepting second, so the sharing flag has to change between
        // passes and a stale value would be caught.
        foreach (var (answer, status, shared) in new[] { ("RejectButton", ConsentStatus.Rejected, false), ("AcceptButton", ConsentStatus.Accepted, true) })
        {
            g.Host.Tap("SettingsButton");
            Assert.True(g.Screens.Settings.IsShown);
            g.Host.Tap("PrivacyChoicesButton");
            g.StepUntil("the consent panel", () => MarketingSDK.DataCollectionManager.PanelInstance is not null, 1);
            g.Host.Tap(answer);
            // The panel must be gone as soon as the answer is tapped, without waiting further
            // frames.
            Assert.Null(MarketingSDK.DataCollectionManager.PanelInstance);
            Assert.Equal(status, MarketingSDK.DataCollectionManager.GDPRConsentStatus);
            Assert.Equal((status, shared), results[^1]);
            Assert.All(MarketingSDK.Instance.AllManagers, m => Assert.Equal(shared, m.DataSharable));
            // Closes the settings so that the next pass can tap the settings button again.
            g.Host.Tap("CloseButton");
        }

        // Two answers gave two results, so no answer was reported twice.
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void LoadingCompletedFreezesRemoteValuesAndEachRunReportsItsLevelEvents()
    {
        using var g = new MarketingGame(MarketingGame.Placeholders());
        var events = new List<string>();
        g.ToMenu();
        Assert.InRange(g.Scene.Time.TotalTime, 3.0 - 1e-6, 3.0 + (3 * MarketingGame.Frame));
        Assert.True(RemoteConfigManager.IsLoadingCompleted);
        MarketingSDK.Analytics.OnEventSent += r =>
        {
            // Keeps only the level events, so other analytics do not disturb the exact comparison
            // below.
            if (r.Name.StartsWith("Level", StringComparison.Ordinal))
            {
                // Values are formatted with the invariant culture, so the expected text does not
                // depend on the machine's locale.
                events.Add(r.Name + " " + string.Join(",", r.Parameters.Select(p => p.Name + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))));
            }
        };
        g.Manager.StartGameplay();
        // Sixty frames at a sixtieth of a second give the LevelTime of 1 expected in the success
        // event.
        g.Step(60);
        g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);

        // The win is reported for the level that was played, though the level manager has moved on by then.
        Assert.Equal(
            ["LevelEvent LevelProgressIndex=1,LevelID=Test,LevelStatus=Start,LevelTime=0", "LevelEvent LevelProgressIndex=1,LevelID=Test,LevelStatus=Success,LevelTime=1"],
            events);
    }
}
