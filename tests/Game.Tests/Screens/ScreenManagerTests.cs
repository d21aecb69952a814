/*
 * Checks how game states drive the panels, how long loading lasts, and whether buttons can be
 * reached by real pointer input in different window shapes. A fresh ScreensGame has all panels
 * hidden, its first step enters Loading, and ToMenu carries it past the loading wait. From there
 * tests change the state through the game manager or feed raw mouse input, which needs a step for
 * the press and another for the release. Positions from ScreenTaps have y up, while raw input has
 * y down, so y is flipped before it is sent.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;

namespace KitchenFling.Game.Tests.Screens;

public sealed class ScreenManagerTests
{
    /// <summary>
    /// Subscribes to every panel and writes into one shared list, so the order of events across
    /// panels can be checked. The handlers stay attached, and tests clear the list between phases.
    /// </summary>
    private static List<string> Record(ScreensGame g)
    {
        var log = new List<string>();
        foreach (var p in g.Screens.Panels)
        {
            var name = p.GetType().Name;
            p.OnPanelShown += () => log.Add("show " + name);
            p.OnPanelHidden += () => log.Add("hide " + name);
        }

        return log;
    }

    [Fact]
    public void CreationHidesEveryPanelAndEachStateShowsItsPanelHidingTheShownOneFirst()
    {
        using var g = new ScreensGame();
        Assert.Equal(g.Screens.Panels, g.Screens.Manager.allPanels);
        foreach (var p in g.Screens.Panels)
        {
            Assert.False(p.IsShown);
            Assert.False(p.GetComponent<Tovenrik.Runtime.UI.Canvas>()!.Enabled);
        }

        var log = Record(g);
        g.Step();
        Assert.Equal(GameState.Loading, g.State);
        Assert.Equal(["show LoadingPanel"], log);

        log.Clear();
        g.ToMenu();
        Assert.Equal(["hide LoadingPanel", "show MenuPanel"], log);

        log.Clear();
        // Entering the current state again is not skipped: its panel is hidden and then shown once
        // more.
        g.Manager.ChangeCurrentGameState(GameState.Menu);
        Assert.Equal(["hide MenuPanel", "show MenuPanel"], log);

        log.Clear();
        // None has no panel, so there is a hide with no show after it.
        g.Manager.ChangeCurrentGameState(GameState.None);
        Assert.Equal(["hide MenuPanel"], log);
        Assert.All(g.Screens.Panels, p => Assert.False(p.IsShown));
    }

    /// <summary>
    /// An unknown state such as 42 must leave all panels hidden. Its expected index of -1 matches
    /// no panel in the loop.
    /// </summary>
    [Theory]
    [InlineData(GameState.Loading, 0)]
    [InlineData(GameState.Menu, 1)]
    [InlineData(GameState.Gameplay, 2)]
    [InlineData(GameState.FinishSuccess, 3)]
    [InlineData(GameState.FinishFail, 4)]
    [InlineData((GameState)42, -1)]
    public void EachStateLeavesExactlyItsPanelShownWithItsCanvasOn(GameState state, int shownIndex)
    {
        using var g = new ScreensGame();
        g.ToMenu();
        g.Manager.ChangeCurrentGameState(state);
        var panels = g.Screens.Panels;
        for (var i = 0; i < panels.Count; i++)
        {
            Assert.Equal(i == shownIndex, panels[i].IsShown);
            Assert.Equal(i == shownIndex, panels[i].GetComponent<Tovenrik.Runtime.UI.Canvas>()!.Enabled);
        }
    }

    [Fact]
    public void LoadingWaitCountsScaledTimeAndEndsAfterThreeSeconds()
    {
        using var g = new ScreensGame();
        g.Step();
        Assert.Equal(GameState.Loading, g.State);

        // With the time scale at 0 even ten seconds of frames must not advance the loading bar.
        g.Scene.Time.TimeScale = 0f;
        g.StepSeconds(10);
        Assert.Equal(GameState.Loading, g.State);
        Assert.Equal(0f, g.Screens.Loading.Progress);

        g.Scene.Time.TimeScale = 1f;
        var start = g.Scene.Time.TotalTime;
        g.StepSeconds(1.5);
        // Half of the three seconds, so progress is near 0.5. The range leaves room for the frames
        // in which the wait begins.
        Assert.InRange(g.Screens.Loading.Progress, 0.45f, 0.55f);
        g.StepUntil("the menu", () => g.State == GameState.Menu, 5);
        Assert.InRange(g.Scene.Time.TotalTime - start, 3.0 - 1e-6, 3.0 + (2 * ScreensGame.Frame));
    }

    /// <summary>
    /// Pending remote values add three more seconds to the usual three. The upper bound allows two
    /// frames for the changes of state.
    /// </summary>
    [Theory]
    [InlineData(false, 3.0)]
    [InlineData(true, 6.0)]
    public void PendingRemoteValuesAddTheExtendedWait(bool pending, double seconds)
    {
        using var g = new ScreensGame();
        var asked = 0;
        g.Screens.Manager.RemoteValuesPending = () =>
        {
            asked++;
            return pending;
        };
        var extended = new List<bool>();
        g.Screens.Loading.OnLoadingFinished += e => extended.Add(e);
        g.Step();
        var start = g.Scene.Time.TotalTime;
        g.StepUntil("the menu", () => g.State == GameState.Menu, 10);
        Assert.InRange(g.Scene.Time.TotalTime - start, seconds - 1e-6, seconds + (2 * ScreensGame.Frame));
        // The question is put once, at the end of the normal wait, and not again after the
        // extended one even though the answer would still be true.
        Assert.Equal(1, asked);
        // When values are pending the finish event comes twice, with false after the normal wait
        // and with true after the extended one.
        Assert.Equal(pending ? [false, true] : [false], extended);
    }

    [Fact]
    public void EveryPanelHasTheGameManagerWhenTheMenuComesAndStartWorksOnItsFirstFrame()
    {
        using var g = new ScreensGame();
        var checkedAtMenu = false;
        // The check runs inside the state event itself, since a check after ToMenu would miss a
        // panel that got its manager too late. The flag proves that the handler really ran.
        g.Manager.OnGameStateChanged += (_, state) =>
        {
            if (state == GameState.Menu)
            {
                Assert.All(g.Screens.Panels, p => Assert.Same(g.Manager, p.GameManager));
                checkedAtMenu = true;
            }
        };
        g.Step();
        // After the first step the panels have no manager yet, so it must arrive between here and
        // the menu.
        Assert.All(g.Screens.Panels, p => Assert.Null(p.GameManager));
        g.ToMenu();
        Assert.True(checkedAtMenu);

        g.Step();
        g.Screens.Menu.startButton.Press();
        Assert.Equal(GameState.Gameplay, g.State);
        Assert.True(g.Objects.GameplayController.IsActive);
        Assert.True(g.Screens.Gameplay.IsShown);
    }

    [Fact]
    public void AHiddenElementHasNoPlaceToTap()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        g.Step();
        Assert.True(ScreenTaps.TryGetCentre(g.Scene, "StartButton", out _));
        g.Scene.Find("StartButton")!.SetActive(false);
        Assert.False(ScreenTaps.TryGetCentre(g.Scene, "StartButton", out _));
    }

    [Fact]
    public void ASyntheticTouchAtTheStartButtonsCentreStartsTheRun()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        g.Step();
        Assert.True(ScreenTaps.TryGetCentre(g.Scene, "StartButton", out var centre));
        Assert.InRange(centre.X, 269f, 271f);
        Assert.InRange(centre.Y, 100f, 250f);

        // Window pixels have y down.
        var raw = g.Scene.RawInput;
        raw.MousePosition = new System.Numerics.Vector2(centre.X, g.Scene.Screen.Height - centre.Y);
        raw.MouseLeftDown = true;
        g.Step();
        raw.MouseLeftDown = false;
        g.Step();
        Assert.Equal(GameState.Gameplay, g.State);
    }

    [Fact]
    public void AClickWhosePressAndReleaseComeWithinOneFrameStartsTheRun()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        g.Step();
        Assert.True(ScreenTaps.TryGetCentre(g.Scene, "StartButton", out var centre));
        var raw = g.Scene.RawInput;
        raw.MousePosition = new System.Numerics.Vector2(centre.X, g.Scene.Screen.Height - centre.Y);
        // The button reads as up in this frame, and the press is known through quickClicks alone.
        // Input that looked just at the held state would miss the click.
        raw.SetMouseLeft(false, quickClicks: 1);
        g.Step();
        raw.SetMouseLeft(false);
        g.Step();
        Assert.Equal(GameState.Gameplay, g.State);
    }

    [Theory]
    [InlineData("StartButton")]
    [InlineData("SettingsButton")]
    [InlineData("RestartButton")]
    [InlineData("DoneButton")]
    [InlineData("RetryButton")]
    [InlineData("CloseButton")]
    [InlineData("VibrationToggle")]
    public void NamedElementsLieInsideTheWindowAtEveryWindowShape(string name)
    {
        using var g = new ScreensGame();
        // One game is resized through the three shapes, with a step after each so the layout can
        // follow. The elements are measured while their panels are hidden.
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 720) })
        {
            g.Scene.Screen.Width = w;
            g.Scene.Screen.Height = h;
            g.Step();
            var rect = g.Scene.Find(name)!.GetComponent<Tovenrik.Runtime.UI.UIRect>()!.ScreenRect();
            Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= w && rect.YMax <= h, $"{name} at {w}x{h}: {rect}");
            Assert.True(rect.Width >= 30f, $"{name} at {w}x{h} is {rect.Width} px wide");
        }
    }

    [Theory]
    [InlineData(540, 960, 0.5, 0.5)]
    [InlineData(1080, 2400, 0.5, 0.5)]
    [InlineData(1280, 720, 0.75, 0.9)]
    [InlineData(1920, 1080, 0.75, 0.9)]
    public void TheStartButtonSitsUnderTheLevelInPortraitAndBesideItInLandscape(int w, int h, double minX, double maxX)
    {
        using var g = new ScreensGame();
        g.Scene.Screen.Width = w;
        g.Scene.Screen.Height = h;
        g.ToMenu();
        g.Step();
        Assert.True(ScreenTaps.TryGetCentre(g.Scene, "StartButton", out var c));
        // The centre is taken as a share of the width: 0.49 to 0.51 in portrait and 0.74 to 0.91
        // in landscape.
        Assert.InRange(c.X / w, minX - 0.01, maxX + 0.01);
        if (h > w)
        {
            // With y up, this is the lowest fifth of the window, for example below 192 at a height
            // of 960.
            Assert.True(c.Y < h * 0.2, $"start button centre at {c.Y} of {h}");
        }
    }

    [Fact]
    public void TappingTheRestartButtonInARunRestartsWithoutFlingingTheBody()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        g.Screens.Menu.startButton.Press();
        g.StepSeconds(1);
        Assert.True(ScreenTaps.TryGetCentre(g.Scene, "RestartButton", out var centre));
        var raw = g.Scene.RawInput;
        raw.MousePosition = new System.Numerics.Vector2(centre.X, g.Scene.Screen.Height - centre.Y);
        raw.MouseLeftDown = true;
        g.Step();
        raw.MouseLeftDown = false;
        g.Step();
        Assert.Equal(GameState.Menu, g.State);
        Assert.Equal(0, g.Objects.InputController.FlingCount);
        // Two more seconds show that the tap does not start a run or fling the body later on.
        g.StepSeconds(2);
        Assert.Equal(GameState.Menu, g.State);
        Assert.Equal(0, g.Objects.InputController.FlingCount);
    }

    [Fact]
    public void TheWorldIsNotDrawnWhileTheOpaqueLoadingScreenCoversIt()
    {
        using var g = new ScreensGame();
        g.Step();
        Assert.True(g.Screens.Loading.IsShown);
        Assert.True(g.Scene.Drawing.WorldCovered);

        g.ToMenu();
        Assert.False(g.Scene.Drawing.WorldCovered);
        g.Manager.ChangeCurrentGameState(GameState.Loading);
        // The cover must be on as soon as the state changes, before another frame is stepped.
        Assert.True(g.Scene.Drawing.WorldCovered);

        // The panel is destroyed while shown, without being hidden first. It must still release
        // the cover, or the world would stay undrawn.
        g.Screens.Loading.Object.Scene!.Destroy(g.Screens.Loading.Object, immediate: true);
        Assert.False(g.Scene.Drawing.WorldCovered);
    }
}
