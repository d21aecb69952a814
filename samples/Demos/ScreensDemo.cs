using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>
/// The game with its screens, walked through by itself: loading, the menu, the settings pop-up, a run in which coins
/// fly into the counter, the success screen and the failure screen, round and round. The stage demos stop (and take
/// the <c>--screenshot</c>) once their screen has settled. Use a scratch <c>--data-dir</c>: the tour stores coins and levels.
/// </summary>
/// <param name="name">The name given after --demo.</param>
/// <param name="description">One line for the help text.</param>
/// <param name="stopAt">Seconds (unscaled) after the menu first appears when the demo stops; null for the endless
/// tour; negative stops during loading.</param>
public sealed class ScreensDemo(string name, string description, double? stopAt) : IDemo
{
    // Seconds (unscaled) at which each step of the tour happens, counted from the menu's first appearance.
    private const double SettingsAt = 1.5;
    private const double SettingsClosedAt = 3.0;
    private const double StartAt = 3.5;
    private const double SuccessAt = 6.5;
    private const double DoneAt = 10.5;
    private const double FailAt = 11.5;
    private const double RetryAt = 15.5;

    /// <summary>The endless tour, and the stops on each screen once it has settled.</summary>
    public static IReadOnlyList<ScreensDemo> All { get; } =
    [
        new("screens", "the game's screens touring by themselves: loading, menu, settings, coins, success, failure", null),
        new("screens-loading", "stops on the loading screen (for --screenshot)", -1),
        new("screens-menu", "stops on the menu (for --screenshot)", 1.0),
        new("screens-settings", "stops with the settings pop-up open (for --screenshot)", 2.5),
        new("screens-gameplay", "stops during a run with coins flying to the counter (for --screenshot)", 6.4),
        new("screens-success", "stops on the success screen (for --screenshot)", 7.6),
        new("screens-fail", "stops on the failure screen (for --screenshot)", 13.0),
    ];

    public string Name => name;

    public string Description => description;

    public void Build(Scene scene, bool headless, RunOptions run)
    {
        WorldRenderer.Install(scene);
        var entries = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder);
        var game = KitchenGame.Build(scene, LevelCatalog.Templates(entries), withScreenDriver: false);
        var screens = KitchenScreens.Build(scene, game);
        double? menuAt = null;
        var step = 0;
        var nextCoin = 0.0;
        var stop = stopAt;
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
