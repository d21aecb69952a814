using System.Numerics;
using KitchenFling.Engine;
using KitchenFling.Game;
using KitchenFling.Game.Screens;

namespace KitchenFling.App.Demos;

/// <summary>
/// The game with its screens, walked through by itself: loading, the menu, the settings pop-up, a run in which coins
/// fly into the counter, the success screen and the failure screen, round and round. The stage demos stop (and take
/// the <c>--screenshot</c>) once their screen has settled. Use a scratch <c>--data-dir</c>: the tour stores coins and levels.
/// </summary>
public abstract class ScreensDemoBase : IDemo
{
    // Seconds (unscaled) at which each step of the tour happens, counted from the menu's first appearance.
    private const double SettingsAt = 1.5;
    private const double SettingsClosedAt = 3.0;
    private const double StartAt = 3.5;
    private const double SuccessAt = 6.5;
    private const double DoneAt = 10.5;
    private const double FailAt = 11.5;
    private const double RetryAt = 15.5;

    public abstract string Name { get; }

    public abstract string Description { get; }

    /// <summary>Seconds after the menu first appears when the demo stops; null for the endless tour; negative stops during loading.</summary>
    protected abstract double? StopAt { get; }

    public void Build(Scene scene, AppOptions options, RunOptions run)
    {
        WorldRenderer.Install(scene);
        var entries = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder);
        var game = KitchenGame.Build(scene, LevelCatalog.Templates(entries), withScreenDriver: false);
        var screens = KitchenScreens.Build(scene, game);
        double? menuAt = null;
        var step = 0;
        var nextCoin = 0.0;
        var stop = StopAt;
        var previous = run.AfterFrame;
        run.AfterFrame = s =>
        {
            previous?.Invoke(s);
            var now = s.Time.UnscaledTotalTime;
            if (stop is < 0 && now >= 1.5)
            {
                s.RequestQuit();
                return;
            }

            if (menuAt is null)
            {
                if (game.GameManager.CurrentGameState == GameState.Menu)
                {
                    menuAt = now;
                    step = 0;
                }

                return;
            }

            var t = now - menuAt.Value;
            if (stop is { } end && t >= end)
            {
                s.RequestQuit();
                return;
            }

            switch (step)
            {
                case 0 when t >= SettingsAt:
                    screens.Menu.settingsButton.Press();
                    step++;
                    break;
                case 1 when t >= SettingsClosedAt:
                    screens.Settings.closeButton.Press();
                    step++;
                    break;
                case 2 when t >= StartAt:
                    screens.Menu.startButton.Press();
                    nextCoin = t + 0.4;
                    step++;
                    break;
                case 3 when t >= SuccessAt:
                    game.GameManager.ChangeCurrentGameState(GameState.FinishSuccess);
                    step++;
                    break;
                case 3 when t >= nextCoin:
                    // A coin somewhere over the level, as if the body had touched it there.
                    var k = (int)(t * 10) % 5;
                    screens.Gameplay.UpdateCurrency(new Vector3(-2f + k, 2.5f + (k % 2), 0f));
                    nextCoin = t + 0.45;
                    break;
                case 4 when t >= DoneAt:
                    screens.FinishSuccess.doneButton.Press();
                    step++;
                    break;
                case 5 when t >= DoneAt + 0.5:
                    screens.Menu.startButton.Press();
                    step++;
                    break;
                case 6 when t >= FailAt:
                    game.GameManager.ChangeCurrentGameState(GameState.FinishFail);
                    step++;
                    break;
                case 7 when t >= RetryAt:
                    screens.FinishFail.retryButton.Press();
                    menuAt = now;
                    step = 0;
                    break;
            }
        };
    }
}

/// <summary>The endless tour of the screens.</summary>
public sealed class ScreensDemo : ScreensDemoBase
{
    public override string Name => "screens";

    public override string Description => "the game's screens touring by themselves: loading, menu, settings, coins, success, failure";

    protected override double? StopAt => null;
}

/// <summary>Stops on the loading screen, half way through its wait.</summary>
public sealed class ScreensLoadingDemo : ScreensDemoBase
{
    public override string Name => "screens-loading";

    public override string Description => "stops on the loading screen (for --screenshot)";

    protected override double? StopAt => -1;
}

/// <summary>Stops on the menu.</summary>
public sealed class ScreensMenuDemo : ScreensDemoBase
{
    public override string Name => "screens-menu";

    public override string Description => "stops on the menu (for --screenshot)";

    protected override double? StopAt => 1.0;
}

/// <summary>Stops with the settings pop-up open.</summary>
public sealed class ScreensSettingsDemo : ScreensDemoBase
{
    public override string Name => "screens-settings";

    public override string Description => "stops with the settings pop-up open (for --screenshot)";

    protected override double? StopAt => 2.5;
}

/// <summary>Stops during a run with coins in flight.</summary>
public sealed class ScreensGameplayDemo : ScreensDemoBase
{
    public override string Name => "screens-gameplay";

    public override string Description => "stops during a run with coins flying to the counter (for --screenshot)";

    protected override double? StopAt => 6.4;
}

/// <summary>Stops on the success screen with confetti in the air.</summary>
public sealed class ScreensSuccessDemo : ScreensDemoBase
{
    public override string Name => "screens-success";

    public override string Description => "stops on the success screen (for --screenshot)";

    protected override double? StopAt => 7.6;
}

/// <summary>Stops on the failure screen.</summary>
public sealed class ScreensFailDemo : ScreensDemoBase
{
    public override string Name => "screens-fail";

    public override string Description => "stops on the failure screen (for --screenshot)";

    protected override double? StopAt => 13.0;
}
