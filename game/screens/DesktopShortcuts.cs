using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Desktop habits of the screens: R restarts the level. During a run it leaves the run for the menu (the gameplay
/// screen's <see cref="GameplayPanel.Retry"/>) until the run is decided, after which it waits for the result
/// screen; on the failure screen it is the retry button. Escape closes the settings pop-up and never quits the
/// program. Keys come from the scene's input reader, so none reach the game while the developer overlay is open.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public GameManager gameManager = null!;

    public GameplayPanel gameplayPanel = null!;

    public SettingsPopup settingsPopup = null!;

    /// <summary>The failure screen, whose retry R presses; none leaves R to the run alone.</summary>
    public FinishFailPanel? FinishFailPanel;

    protected override void OnUpdate()
    {
        var keys = InputReader.Of(Scene);
        if (keys.WasKeyPressed(Key.R))
        {
            switch (gameManager.CurrentGameState)
            {
                case GameState.Gameplay:
                    gameplayPanel.Retry();
                    break;
                case GameState.FinishFail when FinishFailPanel is { IsShown: true }:
                    FinishFailPanel.RetryButtonClicked();
                    break;
            }
        }

        if (keys.WasKeyPressed(Key.Escape) && settingsPopup.IsShown)
        {
            settingsPopup.Hide();
        }
    }
}
