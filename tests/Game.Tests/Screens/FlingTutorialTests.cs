/*
 * Plays the first level's tutorial hand through a real ScreensGame, frame by frame. StartRun
 * brings the game from the menu into a run, Fling feeds one drag through the host's pointer, and
 * the asserts then read the tutorial's IsShowing flag, what HandDrawn finds on the canvas, and the
 * stored FlingTutorialDoneKey. The settings store is what joins two games in one test: pass the
 * same store to both to imitate a restart of the program. Input and state changes need steps after
 * them before the hand is checked.
 */
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.Screens;

/// <summary>The drag-and-drop hand of the first level, shown until the player's first fling.</summary>
public sealed class FlingTutorialTests
{
    /// <summary>
    /// The search includes inactive objects, so the tutorial is also found while its screen is
    /// hidden and IsShowing can be asserted false there.
    /// </summary>
    private static FirstFlingTutorial Tutorial(ScreensGame g) => g.Scene.FindFirst<FirstFlingTutorial>(includeInactive: true)!;

    private static void StartRun(ScreensGame g)
    {
        g.ToMenu();
        g.Manager.StartGameplay();
        g.Step(2);
        Assert.Equal(GameState.Gameplay, g.State);
    }

    // A 200-pixel drag up and to the right from the lower middle of the screen (screen pixels, origin bottom left).
    private static void Fling(ScreensGame g)
    {
        // Each call is one frame. A held pointer is sent as PointerDown at the new position, and a
        // release first moves the pointer there so that the drag ends at the intended point.
        void Mouse(Vector2 p, bool down)
        {
            if (down)
            {
                g.Host.PointerDown(p);
            }
            else
            {
                g.Host.PointerMove(p);
                g.Host.PointerUp();
            }

            g.Host.Step();
        }

        // The drag is (140, 140), about 198 pixels long. Its midpoint (270, 370) is sent as a
        // frame of its own, so the game sees the pointer travel.
        var from = new Vector2(200f, 300f);
        var to = new Vector2(340f, 440f);
        Mouse(from, true);
        Mouse(Vector2.Lerp(from, to, 0.5f), true);
        Mouse(to, true);
        Mouse(to, false);
        Mouse(to, false);
    }

    /// <summary>
    /// Stricter than IsShowing: the gameplay canvas and the hand image must both be active and the
    /// image's alpha above zero, so a hand that is switched on but fully transparent counts as not
    /// drawn.
    /// </summary>
    private static bool HandDrawn(ScreensGame g)
    {
        var canvas = g.Screens.Gameplay.GetComponent<Tovenrik.Runtime.UI.Canvas>()!;
        var hand = Tutorial(g).Tutorial.handImage!;
        return canvas.IsActiveAndEnabled && hand.IsActiveAndEnabled && hand.Color.A > 0f;
    }

    [Fact]
    public void TheFirstLevelsFirstRunShowsTheHandUntilTheFirstFlingAndNeverAgain()
    {
        var store = SettingsStore.InMemory();
        using (var g = new ScreensGame(store))
        {
            g.ToMenu();
            Assert.False(Tutorial(g).IsShowing);
            StartRun(g);
            Assert.True(Tutorial(g).IsShowing);
            g.StepSeconds(1);
            Assert.True(HandDrawn(g));

            Fling(g);
            Assert.Equal(1, g.Objects.InputController.FlingCount);
            Assert.False(Tutorial(g).IsShowing);
            Assert.False(HandDrawn(g));
            Assert.Equal(1, store.GetInt(FirstFlingTutorial.FlingTutorialDoneKey, 0));

            g.Manager.FullyFinishGameplay();
            g.Step(2);
            g.Manager.StartGameplay();
            g.StepSeconds(1);
            Assert.False(Tutorial(g).IsShowing);
        }

        // A later start of the program with the same store.
        using var again = new ScreensGame(store);
        // The store outlives the disposed first game, so the 1 written by the fling is what keeps
        // the hand away here.
        StartRun(again);
        again.StepSeconds(1);
        Assert.False(Tutorial(again).IsShowing);
        Assert.False(HandDrawn(again));
    }

    [Fact]
    public void ARestartWithoutAFlingShowsTheHandAgain()
    {
        using var g = new ScreensGame();
        StartRun(g);
        Assert.True(Tutorial(g).IsShowing);
        // Retry leads back to the menu without a fling, so the next start must still count as the
        // first one.
        g.Screens.Gameplay.Retry();
        g.Step(2);
        Assert.Equal(GameState.Menu, g.State);
        Assert.False(Tutorial(g).IsShowing);
        g.Manager.StartGameplay();
        g.Step(2);
        Assert.True(Tutorial(g).IsShowing);
    }

    [Fact]
    public void OtherLevelsNeverShowTheHand()
    {
        var store = SettingsStore.InMemory();
        // Level indexes start at 0, so 1 is the second level.
        store.SetInt(LevelManager.LevelIndexKey, 1);
        using var g = new ScreensGame(store);
        StartRun(g);
        g.StepSeconds(1);
        Assert.False(Tutorial(g).IsShowing);
        // The key must stay unset here, or a run of another level would use up the hint.
        Assert.Equal(0, store.GetInt(FirstFlingTutorial.FlingTutorialDoneKey, 0));
    }

    [Fact]
    public void TheHandPressesOnTheBody()
    {
        using var g = new ScreensGame();
        StartRun(g);
        g.Step();

        // Once the level has glided into the part of the window play leaves free (the hand follows it a frame behind).
        var clearance = g.Scene.FindFirst<LevelClearance>()!;
        g.StepUntil("the framing of play", () => !clearance.IsGliding, 2);
        g.Step();
        var widget = Tutorial(g).Tutorial;
        var canvas = g.Screens.Gameplay.GetComponent<Tovenrik.Runtime.UI.Canvas>()!;
        // The body's world position goes to screen pixels and then to canvas units, the units of
        // AnchoredPosition. The comparison is to one decimal place.
        var body = g.Objects.Camera.WorldToScreenPoint(g.Objects.PlayerManager.Transform.Position);
        var expected = canvas.ScreenToCanvas(new Vector2(body.X, body.Y));
        Assert.Equal(expected.X, widget.Rect().AnchoredPosition.X, 1);
        Assert.Equal(expected.Y, widget.Rect().AnchoredPosition.Y, 1);
    }
}

internal static class TutorialRectExtensions
{
    public static Tovenrik.Runtime.UI.UIRect Rect(this Component c) => c.GetComponent<Tovenrik.Runtime.UI.UIRect>()!;
}
