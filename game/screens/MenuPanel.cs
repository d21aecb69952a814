using KitchenFling.Engine.UI;

namespace KitchenFling.Game.Screens;

/// <summary>The menu: the level waits behind it; the start button begins the run and the settings button opens the pop-up.</summary>
public sealed class MenuPanel : UIPanel
{
    public Button startButton = null!;

    public Button settingsButton = null!;

    public SettingsPopup settingsPopup = null!;

    /// <summary>The start button: releases the body and enters the run.</summary>
    public void StartButtonClicked() => GameManager?.StartGameplay();

    /// <summary>The settings button: opens the pop-up.</summary>
    public void SettingsButtonClicked() => settingsPopup.Show();

    protected override void OnCreate()
    {
        startButton.OnClick += StartButtonClicked;
        settingsButton.OnClick += SettingsButtonClicked;
        settingsPopup.Hide();
    }

    protected override void OnDestroyed()
    {
        startButton.OnClick -= StartButtonClicked;
        settingsButton.OnClick -= SettingsButtonClicked;
    }
}
