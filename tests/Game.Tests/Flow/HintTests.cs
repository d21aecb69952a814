/*
 * Loses real runs on a deadly level and follows the hint from its offer through payment to the win
 * that uses it up. Three rounds of start, failure and retry bring the offer; it is then paid from
 * the stored coins or through a rewarded ad. HintCoach is read for the rules, the hint screen and
 * the ghost arrow for what the player sees, and the sent analytics events for what was paid. The
 * last test checks on its own how a throw is read from a stored solution.
 */
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using KitchenFling.Game.World;
using Tovenrik.MarketingSDK;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>The hint for a stuck player: offered after three losses in a row, paid with coins or a rewarded ad.</summary>
public sealed class HintTests
{
    // The body starts above a knife and dies as soon as a run starts: every run is lost. Its stored solution's first
    // throw goes up and to the right: 162 x 192 pixels on the 326 dpi screen of the stored solutions.
    private const string Solution = """
        [{"t": 0.3, "type": "down", "x": 0.3, "y": 0.4}, {"t": 0.4, "type": "move", "x": 0.45, "y": 0.5}, {"t": 0.5, "type": "up", "x": 0.6, "y": 0.6},
         {"t": 3.3, "type": "down", "x": 0.5, "y": 0.5}, {"t": 3.5, "type": "up", "x": 0.2, "y": 0.5}]
        """;

    /// <summary>
    /// Only the first press and its release count: (0.6 - 0.3) x 540 and (0.6 - 0.4) x 960 pixels,
    /// which is about 0.497 by 0.589 inches. The move between them and the second throw play no
    /// part.
    /// </summary>
    private static readonly Vector2 FirstThrowInches = new Vector2(0.3f * 540f, 0.2f * 960f) / 326f;

    /// <summary>
    /// The orange stands well away from the knife and stays alive, so the body's death loses the
    /// run.
    /// </summary>
    private static string Deadly() => TestLevels.Kitchen("""
        {"kind": "start", "x": 0, "y": 2.5},
        {"kind": "knife", "x": 0, "y": 0},
        {"kind": "enemy", "type": "orange", "x": 3, "y": 0.4}
        """, Solution, "Deadly");

    private static MarketingGame Game(Settings? marketing = null, int coins = 0)
    {
        var g = new MarketingGame(marketing ?? MarketingGame.Placeholders(discardCooldown: false), [Deadly(), TestLevels.Quiet()]);
        // The coins are stored before the game reaches the menu, so it starts with this balance.
        g.Scene.Settings.SetInt(SettingsKeys.TotalCurrency, coins);
        g.ToMenu();
        return g;
    }

    private static HintCoach Coach(MarketingGame g) => g.Objects.Hints;

    private static GhostAimArrow Ghost(MarketingGame g) => g.Scene.FindFirst<GhostAimArrow>()!;

    // One run from the menu's start button to the failure screen's retry: back in the menu.
    private static void LoseARun(MarketingGame g)
    {
        Start(g);
        g.StepUntil("the failure screen", () => g.Manager.CurrentGameState == GameState.FinishFail, 6);
        g.Host.Tap("RetryButton");
        g.StepUntil("the menu again", () => g.Manager.CurrentGameState == GameState.Menu, 2);
    }

    /// <summary>
    /// Returns as soon as the state is Gameplay, without a further step. Callers that look at the
    /// hint screen or the arrow step once more, since those follow a frame later.
    /// </summary>
    private static void Start(MarketingGame g)
    {
        g.Host.Tap("StartButton");
        g.StepUntil("the run", () => g.Manager.CurrentGameState == GameState.Gameplay, 2);
    }

    // Sent analytics events named "HintShown", each as (paid with, price).
    private static List<(string PaidWith, int Price)> HintEvents(List<AnalyticsEventRecord> sent) => sent
        .Where(r => r.Name == MarketingHooks.HintShownEvent)
        .Select(r => ((string)r.Parameters.Single(p => p.Name == MarketingHooks.PaidWithParameter).Value!, (int)r.Parameters.Single(p => p.Name == MarketingHooks.PriceParameter).Value!))
        .ToList();

    [Fact]
    public void AHintIsOfferedAfterExactlyThreeLostRunsInARowAndOnlyBeforeTheFirstThrow()
    {
        using var g = Game(coins: 5);
        // The rounds are written out here, not left to LoseARun, because the checks belong inside
        // each run: the third run starts after two losses and must still offer nothing.
        for (var loss = 1; loss <= 3; loss++)
        {
            Start(g);
            Assert.False(Coach(g).IsOffered, $"offered after {loss - 1} losses");
            Assert.False(g.Screens.Hint.IsShown);
            g.StepUntil("the failure screen", () => g.Manager.CurrentGameState == GameState.FinishFail, 6);
            Assert.Equal(loss, Coach(g).Losses);
            g.Host.Tap("RetryButton");
            g.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 2);
        }

        Assert.False(Coach(g).IsOffered); // in the menu: only the gameplay screen offers
        Start(g);
        Assert.True(Coach(g).IsOffered);
        g.Step();
        Assert.True(g.Screens.Hint.IsShown);
        Assert.True(g.Screens.Hint.CoinsButton.Object.ActiveInHierarchy);
        Assert.True(g.Screens.Hint.AdButton.Object.ActiveInHierarchy);
        // The offer alone must not give the throw away.
        Assert.False(Ghost(g).IsShown);
    }

    [Fact]
    public void CoinsPayForTheHintWhichShowsTheFirstThrowAsAGhostArrowUntilTheLevelIsWon()
    {
        using var g = Game(coins: 5);
        var sent = new List<AnalyticsEventRecord>();
        MarketingSDK.Analytics.OnEventSent += sent.Add;
        for (var i = 0; i < 3; i++)
        {
            LoseARun(g);
        }

        Start(g);
        g.Step();
        g.Host.Tap("HintCoinsButton");

        // The stored total drops at once, while the counter on screen runs down over time and is
        // waited for below.
        Assert.Equal(5 - HintCoach.CoinPrice, g.Scene.Settings.GetInt(SettingsKeys.TotalCurrency, 0));
        Assert.True(Coach(g).IsHintTaken);
        Assert.False(Coach(g).IsOffered);
        Assert.Equal(HintOffer.FollowText, g.Screens.Hint.Label.Text);
        Assert.False(g.Screens.Hint.CoinsButton.Object.ActiveInHierarchy);
        g.StepUntil("the counter counts the coins down", () => g.Screens.Hud.CurrencyAmount == 5 - HintCoach.CoinPrice, 2);

        // The ghost arrow shows the solution's first throw: its direction and its length in inches on this screen.
        g.Step();
        Assert.True(Ghost(g).IsShown);
        var (from, to) = Ghost(g).ScreenSpan;
        // The span is in pixels; dividing by this screen's dpi gives inches, which can be compared
        // with a solution recorded on another screen.
        var inches = (to - from) / g.Scene.Screen.Dpi;
        Assert.Equal(FirstThrowInches.X, inches.X, 3);
        Assert.Equal(FirstThrowInches.Y, inches.Y, 3);
        Assert.Equal([("Coins", HintCoach.CoinPrice)], HintEvents(sent));

        // The hint stays on its level for the next runs (the body dies here, so each run is lost).
        g.StepUntil("the failure screen", () => g.Manager.CurrentGameState == GameState.FinishFail, 6);
        // The arrow hides when the run ends, though the hint is still held.
        Assert.False(Ghost(g).IsShown);
        g.Host.Tap("RetryButton");
        Start(g);
        g.Step();
        Assert.True(Ghost(g).IsShown);
        Assert.False(Coach(g).IsOffered);
        // Showing the hint again in a later run must not send, or charge for, a second one.
        Assert.Single(HintEvents(sent));

        // A win on the level uses it up.
        g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
        Assert.False(Coach(g).IsHintTaken);
        Assert.Equal(0, Coach(g).Losses);
    }

    [Fact]
    public void WithTooFewCoinsOnlyTheAdIsOfferedAndCoinsBuyNothing()
    {
        // One coin short of the price, the closest case that must be refused.
        using var g = Game(coins: HintCoach.CoinPrice - 1);
        for (var i = 0; i < 3; i++)
        {
            LoseARun(g);
        }

        Start(g);
        g.Step();
        Assert.True(g.Screens.Hint.IsShown);
        Assert.False(g.Screens.Hint.CoinsButton.Object.ActiveInHierarchy);
        Assert.True(g.Screens.Hint.AdButton.Object.ActiveInHierarchy);
        // Called directly, past the hidden button: the payment itself has to refuse and leave the
        // coins untouched.
        Assert.False(Coach(g).PayWithCoins());
        Assert.Equal(HintCoach.CoinPrice - 1, g.Scene.Settings.GetInt(SettingsKeys.TotalCurrency, 0));
        Assert.False(Coach(g).IsHintTaken);
    }

    [Theory]
    [InlineData("RewardedClaimButton", true)]
    [InlineData("RewardedCloseButton", false)]
    public void ARewardedAdGivesTheHintOnlyWhenWatchedToItsEnd(string button, bool rewarded)
    {
        using var g = Game(coins: 0);
        var sent = new List<AnalyticsEventRecord>();
        MarketingSDK.Analytics.OnEventSent += sent.Add;
        for (var i = 0; i < 3; i++)
        {
            LoseARun(g);
        }

        Start(g);
        g.Step();
        g.Host.Tap("HintAdButton");
        // Inactive objects are searched too, so the ad is found whether or not it is showing, and
        // the check after this decides.
        var ad = g.Scene.FindFirst<DummyRewardedAd>(includeInactive: true)!;
        Assert.True(ad.IsShowing);
        Assert.True(Coach(g).IsRewardedPending);
        // Steps go on while the ad holds the time scale at 0, so the offer would have had frames
        // in which to appear.
        g.Step(30);
        Assert.False(g.Screens.Hint.IsShown); // the offer waits behind the ad
        Assert.Equal(0f, g.Scene.Time.TimeScale);

        g.Host.Tap(button);

        Assert.False(ad.IsShowing);
        Assert.False(Coach(g).IsRewardedPending);
        Assert.Equal(rewarded, Coach(g).IsHintTaken);
        // An ad closed early costs the player nothing: the offer stands again.
        Assert.Equal(!rewarded, Coach(g).IsOffered);
        // An ad is reported with price 0, and an ad that gave no hint is not reported at all.
        Assert.Equal(rewarded ? [("Rewarded", 0)] : new List<(string, int)>(), HintEvents(sent));
        g.Step();
        Assert.Equal(rewarded, Ghost(g).IsShown);
        Assert.Equal(0, g.Scene.Settings.GetInt(SettingsKeys.TotalCurrency, 0));
    }

    [Fact]
    public void ARewardedAdThatFailsWhileDisplayedGivesNothingEvenIfItSaysTheRewardWasEarned()
    {
        var settings = MarketingGame.Placeholders(discardCooldown: false);
        // The ad platform is chosen by its full type name, so the setting has to follow if the
        // class is renamed or moved.
        settings.AdPlatformTypeName = typeof(FailingRewardedAdPlatform).FullName;
        using var g = Game(settings, coins: 0);
        var sent = new List<AnalyticsEventRecord>();
        MarketingSDK.Analytics.OnEventSent += sent.Add;
        var failed = new List<AdFailReason>();
        MarketingSDK.Ads.OnRewardedShowFailed += (_, _, origin, reason) => failed.Add(reason);
        for (var i = 0; i < 3; i++)
        {
            LoseARun(g);
        }

        Start(g);
        g.Step();
        g.Host.Tap("HintAdButton");

        // The platform earns the reward and fails the show within one call, so the outcome can be
        // read right after the tap. The failed show outweighs the earned reward, and the offer
        // stays open.
        Assert.Equal([AdFailReason.DisplayFailed], failed);
        Assert.False(Coach(g).IsHintTaken);
        Assert.False(Coach(g).IsRewardedPending);
        Assert.True(Coach(g).IsOffered);
        Assert.Empty(HintEvents(sent));
    }

    [Fact]
    public void TheFirstThrowOfAStoredSolutionIsItsFirstPressToItsReleaseInInches()
    {
        // The level goes through the game's own reader, so the solution has the form the game
        // itself works with.
        var level = KitchenFling.Game.Flow.LevelFiles.LevelFileReader.Read(Deadly(), "deadly.json");
        var first = LevelHint.FirstThrowOf(level.Solution);
        Assert.NotNull(first);
        Assert.Equal(FirstThrowInches.X, first.Value.X, 4);
        Assert.Equal(FirstThrowInches.Y, first.Value.Y, 4);
        // A level without a solution gives no throw instead of an exception.
        Assert.Null(LevelHint.FirstThrowOf(null));
    }
}
