using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Desktop habits of the screens: R restarts the run while one is being played (the gameplay screen's
/// <see cref="GameplayPanel.Retry"/>), and Escape closes the settings pop-up. Escape never quits the program.
/// Keys come from the scene's raw input.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public GameManager gameManager = null!;

    public GameplayPanel gameplayPanel = null!;

    public SettingsPopup settingsPopup = null!;

    protected override void OnUpdate()
    {
        var keys = InputReader.Of(Scene);
        if (keys.WasKeyPressed(Key.R) && gameManager.CurrentGameState == GameState.Gameplay)
        {
            gameplayPanel.Retry();
        }

        if (keys.WasKeyPressed(Key.Escape) && settingsPopup.IsShown)
        {
            settingsPopup.Hide();
        }
    }
}
