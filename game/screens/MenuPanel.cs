using Tovenrik.Runtime.UI;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The menu: the level waits behind it; the start button begins the run, the settings button opens the pop-up and the
/// levels button opens the level grid.
/// </summary>
public sealed class MenuPanel : UIPanel
{
    public Button startButton = null!;

    public Button settingsButton = null!;

    public SettingsPopup settingsPopup = null!;

    /// <summary>Opens the level grid; null in a menu without one.</summary>
    public Button? LevelsButton;

    /// <summary>The level grid; null in a menu without one.</summary>
    public LevelSelectPanel? LevelSelect;

    /// <summary>The start button: releases the body and enters the run.</summary>
    public void StartButtonClicked() => GameManager?.StartGameplay();

    /// <summary>The settings button: opens the pop-up.</summary>
    public void SettingsButtonClicked() => settingsPopup.Show();

    /// <summary>The levels button: opens the level grid.</summary>
    public void LevelsButtonClicked() => LevelSelect?.Show();

    protected override void OnCreate()
    {
        startButton.OnClick += StartButtonClicked;
        settingsButton.OnClick += SettingsButtonClicked;
        if (LevelsButton is not null)
        {
            LevelsButton.OnClick += LevelsButtonClicked;
        }

        settingsPopup.Hide();
    }

    protected override void OnDestroyed()
    {
        startButton.OnClick -= StartButtonClicked;
        settingsButton.OnClick -= SettingsButtonClicked;
        if (LevelsButton is not null)
        {
            LevelsButton.OnClick -= LevelsButtonClicked;
        }
    }
}
