/*
 * Follows the player's way through the screens: settings popup, coin counter, finish screens,
 * retry and restart. Each test builds its own ScreensGame, goes to the menu, then presses buttons
 * or keys or sets a state directly, and steps frames where time must pass. Results are read from
 * the panels, the game state, the level manager and the settings store. State changes show their
 * panel at once, whereas animations, particles and the delayed result screen need steps, so the
 * place of a step between two asserts matters.
 */
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.Screens;

public sealed class ScreenFlowTests
{
    /// <summary>
    /// Calls the toggle's click handler directly, without a hit test, so it works wherever the
    /// toggle lies.
    /// </summary>
    private static void Click(Toggle toggle) => toggle.OnPointerClick(new PointerEventData());

    /// <summary>
    /// Both stored values mean off. The 2 shows that opening the popup leaves an unusual value as
    /// it is and does not rewrite it as 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void OpeningSettingsWithVibrationOffShowsTheSwitchOffAndWritesNothing(int stored)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(SettingsKeys.IsVibrationEnabled, stored);
        using var g = new ScreensGame(store);
        g.ToMenu();
        var popup = g.Screens.Settings;
        Assert.False(popup.IsShown);
        // Puts the switch in the wrong position without raising its change event, so finding it
        // off later proves that opening the popup read the store.
        popup.vibrationToggle.SetIsOnWithoutNotify(true);
        // Counted before the popup opens, so that a needless write to the haptics switch during
        // opening shows up as a difference.
        var switchWrites = g.HapticSwitchWrites;

        g.Screens.Menu.settingsButton.Press();
        Assert.True(popup.IsShown);
        Assert.False(popup.vibrationToggle.IsOn);
        Assert.Equal(stored, store.GetInt(SettingsKeys.IsVibrationEnabled));
        Assert.Equal(switchWrites, g.HapticSwitchWrites);
        Assert.False(g.HapticsEnabled);

        Click(popup.vibrationToggle);
        Assert.Equal(1, store.GetInt(SettingsKeys.IsVibrationEnabled));
        Assert.True(g.HapticsEnabled);

        Click(popup.vibrationToggle);
        Assert.Equal(0, store.GetInt(SettingsKeys.IsVibrationEnabled));
        Assert.False(g.HapticsEnabled);
    }

    [Fact]
    public void TheSwitchIsIgnoredWhileThePopupIsHiddenAndThePopupBlocksTheMenuOnlyWhileShown()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        g.Step();
        var popup = g.Screens.Settings;
        var group = popup._canvasGroup!;
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksPointer));
        Assert.True(ScreenTaps.TryGetCentre(g.Scene, "StartButton", out var start));
        Assert.Same(g.Screens.Menu.startButton.Image, UISystem.Of(g.Scene).HitTest(start));

        // Unlike SetIsOnWithoutNotify, setting IsOn notifies listeners. The hidden popup must
        // ignore both changes, so no key may appear in the store.
        popup.vibrationToggle.IsOn = true;
        popup.vibrationToggle.IsOn = false;
        Assert.False(g.Scene.Settings.HasKey(SettingsKeys.IsVibrationEnabled));

        g.Screens.Menu.settingsButton.Press();
        g.Step();
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksPointer));
        // With nothing stored vibration counts as on, so opening shows the switch on although it
        // was last set to off while hidden.
        Assert.True(popup.vibrationToggle.IsOn);
        Assert.NotSame(g.Screens.Menu.startButton.Image, UISystem.Of(g.Scene).HitTest(start));

        popup.closeButton.Press();
        Assert.False(popup.IsShown);
        g.Screens.Menu.settingsButton.Press();
        // Escape must be used up by the open popup: it closes, and the game neither quits nor
        // leaves the menu.
        g.PressKey(Key.Escape);
        Assert.False(popup.IsShown);
        Assert.False(g.Scene.QuitRequested);
        Assert.Equal(GameState.Menu, g.State);
    }

    [Fact]
    public void ThreeCoinsRaiseTheStoredTotalAtOnceAndTheCounterFollowsTheParticles()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(GameplayPanel.TotalCurrencyKey, 5);
        using var g = new ScreensGame(store);
        g.ToMenu();
        g.Step();
        Assert.Equal(5, g.Screens.Hud.CurrencyAmount);
        g.Screens.Menu.startButton.Press();
        g.Step();

        for (var i = 0; i < 3; i++)
        {
            ScreensGame.RaiseCoinCollected(new Vector3(i - 1f, 2f, 0f));
        }

        // The stored total is 5 + 3 = 8 at once, while the counter still shows 5 and one particle
        // per coin is on its way.
        Assert.Equal(8, g.TotalCurrency);
        Assert.Equal(5, g.Screens.Hud.CurrencyAmount);
        Assert.Equal(3, g.Screens.Hud.ActiveParticleCount);

        var shown = new List<int>();
        g.StepUntil(
            "the counter reaches 8 and its coins land",
            () =>
            {
                shown.Add(g.Screens.Hud.CurrencyAmount);
                return g.Screens.Hud.CurrencyAmount == 8 && g.Screens.Hud.ActiveParticleCount == 0;
            },
            10);
        // A list equal to its sorted self never went down. The next assert wants a 6 or 7 among
        // the values, so a counter that jumps straight from 5 to 8 fails.
        Assert.Equal(shown.Order(), shown);
        Assert.Contains(shown, v => v is > 5 and < 8);
        Assert.Equal("8", g.Screens.Hud.currencyAmountText!.Text);
        Assert.Equal(8, g.TotalCurrency);
    }

    [Fact]
    public void CoinsCountWhileTheGameplayScreenIsHidden()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        // Any coin raised from here on comes while another screen is shown, so the count may not
        // depend on the gameplay panel being visible.
        g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
        ScreensGame.RaiseCoinCollected(Vector3.Zero);
        Assert.Equal(1, g.TotalCurrency);
    }

    /// <summary>
    /// Rows are time, height above the start and scale. The height is the same at 0.25 and 1.75, on
    /// the way up and down, and the swelling peaks at 1.0. The row at 2.25 equals the one at 0.25,
    /// which shows that the loop repeats after two seconds.
    /// </summary>
    [Theory]
    [InlineData(0.25, 50.0, 1.0)]
    [InlineData(0.5, 100.0, 1.0)]
    [InlineData(1.0, 100.0, 1.3)]
    [InlineData(1.5, 100.0, 1.0)]
    [InlineData(1.75, 50.0, 1.0)]
    [InlineData(2.25, 50.0, 1.0)]
    public void TheSuccessEmojiRisesSwellsAndReturnsOnATwoSecondLoop(double t, double rise, double scale)
    {
        using var g = new ScreensGame();
        g.ToMenu();
        var panel = g.Screens.FinishSuccess;
        var start = panel._emojiStartPos;
        g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
        // Rounded before the cast, since the cast alone would cut a quotient just below a whole
        // number down by one frame.
        g.Step((int)Math.Round(t / ScreensGame.Frame));
        var emoji = panel.emojiImage.Transform;
        Assert.InRange(emoji.LocalPosition.Y - start.Y, rise - 3, rise + 3);
        Assert.InRange(emoji.LocalScale.X, scale - 0.03, scale + 0.03);
        if (Math.Abs(t - 0.5) < 1e-9 || Math.Abs(t - 1.5) < 1e-9)
        {
            // Euler angles may come back as 0 to 360, so a slight tilt the other way, such as 359,
            // is turned into -1 before the range check.
            Assert.InRange(Rotation.ToEuler(emoji.LocalRotation).Z is var z && z > 180 ? z - 360 : z, -1.5, 1.5);
        }
    }

    [Theory]
    [InlineData(GameState.FinishSuccess, 0.8)]
    [InlineData(GameState.FinishSuccess, 1.9)]
    [InlineData(GameState.FinishFail, 0.8)]
    [InlineData(GameState.FinishFail, 2.2)]
    public void AFinishScreenHiddenMidLoopPutsTheEmojiExactlyBack(GameState state, double after)
    {
        using var g = new ScreensGame();
        g.ToMenu();
        var (image, start) = state == GameState.FinishSuccess
            ? (g.Screens.FinishSuccess.emojiImage, g.Screens.FinishSuccess._emojiStartPos)
            : (g.Screens.FinishFail.emojiImage, g.Screens.FinishFail._emojiStartPos);
        var emoji = image.Transform;
        g.Manager.ChangeCurrentGameState(state);
        g.StepSeconds(after);
        Assert.NotEqual(start, emoji.LocalPosition);

        g.Manager.ChangeCurrentGameState(GameState.Menu);
        // Checked without a step in between: hiding itself must restore the position, rotation and
        // scale exactly, not a later frame.
        Assert.Equal(start, emoji.LocalPosition);
        Assert.Equal(Quaternion.Identity, emoji.LocalRotation);
        Assert.Equal(Vector3.One, emoji.LocalScale);
        // Both sequences must be gone, and the second that follows shows that nothing keeps moving
        // the emoji after the hide.
        Assert.Null(g.Screens.FinishSuccess._emojiSequence);
        Assert.Null(g.Screens.FinishFail._emojiSequence);
        g.StepSeconds(1);
        Assert.Equal(start, emoji.LocalPosition);
        Assert.False(g.Screens.FinishSuccess.confettiEffect.IsPlayActive);

        // Shown again, a fresh loop starts from the start position.
        g.Manager.ChangeCurrentGameState(state);
        g.Step();
        Assert.InRange(emoji.LocalPosition.Y - start.Y, 0f, 5f);
    }

    [Fact]
    public void AFinishScreenShownTwiceDirectlyRunsOneLoopThatItsHideStops()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        var panel = g.Screens.FinishFail;
        var emoji = panel.emojiImage.Transform;
        // ShowPanel is called twice with no hide between. If the second call left the first loop
        // running, HidePanel would stop just one of them and the emoji would drift from its start
        // within the last half second.
        panel.ShowPanel();
        g.StepSeconds(0.7);
        panel.ShowPanel();
        g.StepSeconds(0.7);
        panel.HidePanel();
        g.StepSeconds(0.5);
        Assert.Equal(panel._emojiStartPos, emoji.LocalPosition);
    }

    [Fact]
    public void SuccessFiresConfettiThatStopsOnItsOwnAndDoneLeadsToTheNextLevel()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        var built = g.Objects.LevelManager.currentLevel;
        g.Screens.Menu.startButton.Press();
        g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
        g.Step(10);
        var effect = g.Screens.FinishSuccess.confettiEffect;
        Assert.True(effect.IsParticleEmitting);
        Assert.Contains(effect.ParticleSystems, e => e.AliveCount > 0);
        // Nothing stops the confetti here. It must cease to emit by itself while the success
        // screen is still up.
        g.StepSeconds(3);
        Assert.False(effect.IsParticleEmitting);

        g.Screens.FinishSuccess.doneButton.Press();
        Assert.Equal(GameState.Menu, g.State);
        Assert.True(g.Screens.Menu.IsShown);
        // Done moves on to index 1, and the menu's label counts from 1, hence Level 2.
        Assert.Equal(1, g.Objects.LevelManager.BuildIndex);
        Assert.NotSame(built, g.Objects.LevelManager.currentLevel);
        g.Step();
        Assert.Equal("Level 2", g.Scene.Find("MenuPanel")!.Transform.Find("LevelText")!.Object.GetComponent<TextElement>()!.Text);
    }

    [Fact]
    public void RetryAfterALossRebuildsTheSameLevelAndWaitsForStart()
    {
        // The body starts above a knife, so the run is lost without any input. The second level is
        // there to show that a retry does not advance to it.
        using var g = new ScreensGame(null, TestLevels.BodyAboveKnife(), TestLevels.Quiet());
        g.ToMenu();
        var first = g.Objects.LevelManager.currentLevel;
        g.Screens.Menu.startButton.Press();
        g.StepUntil("the failure screen", () => g.State == GameState.FinishFail, 10);
        Assert.True(g.Screens.FinishFail.IsShown);

        g.Screens.FinishFail.retryButton.Press();
        Assert.Equal(GameState.Menu, g.State);
        Assert.True(g.Screens.Menu.IsShown);
        Assert.Equal(0, g.Objects.LevelManager.BuildIndex);
        var rebuilt = g.Objects.LevelManager.currentLevel;
        // A new object with the same name: the level was rebuilt, not reused.
        Assert.NotSame(first, rebuilt);
        Assert.Equal(first!.Name, rebuilt!.Name);

        // This level loses by itself once play runs, so staying in the menu for three seconds
        // shows that the rebuilt level is waiting for the start button.
        g.StepSeconds(3);
        Assert.Equal(GameState.Menu, g.State);
        Assert.False(g.Objects.GameplayController.IsActive);
        g.Screens.Menu.startButton.Press();
        Assert.Equal(GameState.Gameplay, g.State);
    }

    [Fact]
    public void RRestartsARunInPlayOnlyAndTheRestartButtonDoesTheSame()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        // In the menu R has nothing to restart, and the state must stay as it is.
        g.PressKey(Key.R);
        Assert.Equal(GameState.Menu, g.State);

        g.Screens.Menu.startButton.Press();
        var level = g.Objects.LevelManager.currentLevel;
        g.PressKey(Key.R);
        Assert.Equal(GameState.Menu, g.State);
        Assert.NotSame(level, g.Objects.LevelManager.currentLevel);

        g.Screens.Menu.startButton.Press();
        g.Step();
        g.Scene.Find("RestartButton")!.GetComponent<Button>()!.Press();
        Assert.Equal(GameState.Menu, g.State);
        Assert.Equal(0, g.Objects.LevelManager.BuildIndex);
    }

    /// <summary>The body rests on the floor; the only enemy starts right above a knife: the run is won at once.</summary>
    private static string EnemyAboveKnife() => TestLevels.Kitchen("""
        {"kind": "start", "x": -3, "y": 0.45},
        {"kind": "knife", "x": 2, "y": 0},
        {"kind": "enemy", "type": "strawberry", "x": 2, "y": 2.5}
        """);

    /// <summary>
    /// Covers a won and a lost run, each with both ways to restart, because the key and the button
    /// must be refused alike.
    /// </summary>
    [Theory]
    [InlineData(true, "key")]
    [InlineData(true, "button")]
    [InlineData(false, "key")]
    [InlineData(false, "button")]
    public void RestartWaitsForTheResultScreenOnceTheRunIsDecidedSoAWinIsAlwaysStored(bool win, string how)
    {
        using var g = new ScreensGame(null, win ? EnemyAboveKnife() : TestLevels.BodyAboveKnife(), TestLevels.Quiet());
        g.ToMenu();
        g.Screens.Menu.startButton.Press();
        // The run is decided before the state changes: the state remains Gameplay until the result
        // screen comes. A restart accepted in that gap would throw the result away, and with it a
        // win not yet stored.
        g.StepUntil("the run decided", () => g.Objects.GameplayController.IsRunDecided, 10);
        Assert.Equal(GameState.Gameplay, g.State);

        // In the moment between the result and its screen, the restart is refused and its button greyed.
        g.Step();
        var restart = g.Screens.Gameplay.RestartButton!;
        Assert.False(restart.IsInteractable());
        if (how == "key")
        {
            g.PressKey(Key.R);
        }
        else
        {
            g.Host.Tap("RestartButton");
        }

        Assert.Equal(GameState.Gameplay, g.State);
        var finished = win ? GameState.FinishSuccess : GameState.FinishFail;
        // The limit is one above ResultDelay, so the refused restart may not have put off the
        // result.
        g.StepUntil("the result screen", () => g.State == finished, GameplayController.ResultDelay + 1);
        Assert.Equal(0, g.Objects.GameplayController.ResultsDropped);
        // A win stores index 1, the next level, while a loss leaves the index at 0.
        Assert.Equal(win ? 1 : 0, g.Scene.Settings.GetInt(LevelManager.LevelIndexKey, 0));

        // On the failure screen R is its retry: the same level again, from the menu; the success screen's is its button.
        if (win)
        {
            // R does nothing on the success screen, so this branch needs the done button to reach
            // the menu.
            g.PressKey(Key.R);
            Assert.Equal(GameState.FinishSuccess, g.State);
            g.Screens.FinishSuccess.doneButton.Press();
        }
        else
        {
            g.PressKey(Key.R);
        }

        Assert.Equal(GameState.Menu, g.State);
        Assert.Equal(win ? 1 : 0, g.Objects.LevelManager.BuildIndex);

        // The next run's restart works again.

        g.Screens.Menu.startButton.Press();
        g.Step();
        // The greying belongs to the decided run, so the same button must work again in the new
        // one.
        Assert.True(restart.IsInteractable());
        g.PressKey(Key.R);
        Assert.Equal(GameState.Menu, g.State);
    }
}
