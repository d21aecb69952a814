/*
 * Drives the debug overlay with key presses and direct calls, then checks its visibility events,
 * its text lines, its pages and how it is installed in a scene. Key presses reach it by two
 * routes: Frame writes held keys into the scene's raw input, while FakeKeys is put in the
 * overlay's Keys property and answers for the input. Either way a press takes effect only when the
 * scene ticks, so the tests tick before they assert on a key. One further test checks which scene
 * the main loop reports as running.
 */
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Overlay;

public sealed class DebugOverlayTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host scope is entered before the scene
    /// below is created. Dispose leaves it after the test.
    /// </summary>
    private readonly HostScope _host = TestHost.Enter();
    private readonly Scene _scene = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes both toggle keys on each call, so a key that is not passed counts as up: Frame()
    /// after Frame(Key.F1) is the release. The input has to move to its next frame before the keys
    /// are set, and the tick comes last so that the overlay sees the new state.
    /// </summary>
    private void Frame(Key? held = null, double seconds = 1 / 60.0)
    {
        _scene.RawInput.NextFrame();
        _scene.RawInput.SetKey(Key.F1, held == Key.F1);
        _scene.RawInput.SetKey(Key.Grave, held == Key.Grave);
        _scene.Tick(seconds);
    }

    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.Grave)]
    public void KeyTogglesThePanelAndRaisesTheEvent(Key key)
    {
        var overlay = DebugOverlay.Install(_scene);
        var seen = new List<bool>();
        overlay.PanelVisibilityChanged += seen.Add;
        Frame();
        Frame(key);
        Assert.True(overlay.IsVisible);
        Frame(key); // still held: no second toggle
        // Without this frame with the key up, the next one would still be the same long press and
        // the panel would stay visible.
        Frame();
        Frame(key);
        Assert.False(overlay.IsVisible);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void KeysCanComeFromElsewhere()
    {
        var overlay = DebugOverlay.Install(_scene);
        var keys = new FakeKeys();
        overlay.Keys = keys;
        var seen = new List<bool>();
        overlay.PanelVisibilityChanged += seen.Add;
        keys.Pressed = Key.F1;
        // The tick with F1 pressed shows the panel. The later tick with no key must add no second
        // event, so the list ends as one true.
        _scene.Tick(1 / 60.0);
        keys.Pressed = Key.None;
        _scene.Tick(1 / 60.0);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void ShowingTwiceRaisesOnce()
    {
        var overlay = DebugOverlay.Of(_scene);
        var seen = new List<bool>();
        overlay.PanelVisibilityChanged += seen.Add;
        // No tick is needed here: the event comes straight from the calls, and only when the
        // visibility changes, so three calls give two events.
        overlay.Show();
        overlay.Show();
        overlay.Hide();
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void InstallsOnceAndDrawsLast()
    {
        var overlay = DebugOverlay.Install(_scene);
        Assert.Same(overlay, DebugOverlay.Install(_scene));
        Assert.Single(_scene.FindAll<DebugOverlayHost>());
        Assert.Same(overlay, _scene.Drawing.ScreenDrawers[^1]);
    }

    [Fact]
    public void PanelShowsFrameTimeStateAndLog()
    {
        var overlay = DebugOverlay.Install(_scene);
        overlay.GameStateText = () => "Gameplay";
        // Frames of equal length leave no doubt about the expected figures: 0.02 s is 20 ms, and 1
        // / 0.02 is 50 frames a second.
        for (var i = 0; i < 10; i++)
        {
            Frame(seconds: 0.02);
        }

        Assert.Equal(20f, overlay.FrameTimeMilliseconds, 3);
        Assert.Equal(50f, overlay.FramesPerSecond, 2);
        Log.Warning("overlay test line");
        // No tick lies between the warning and this call, so a logged line has to appear at once
        // and keep its level.
        var lines = overlay.BuildLines();
        Assert.StartsWith("frame 20.0 ms   50 fps", lines[0].Text);
        Assert.Equal("state: Gameplay", lines[1].Text);
        Assert.Contains(lines, l => l.Text.Contains("overlay test line") && l.Level == LogLevel.Warning);
    }

    /// <summary>The overlay with fake keys, and a press: one frame with the key down, one with it up.</summary>
    private (DebugOverlay Overlay, Action<Key> Press) InstallWithKeys()
    {
        var overlay = DebugOverlay.Install(_scene);
        var keys = new FakeKeys();
        overlay.Keys = keys;
        // FakeKeys reports a press for as long as Pressed is set, so the key is set for exactly
        // one tick. Two ticks down would toggle twice and cancel out.
        return (overlay, key =>
        {
            keys.Pressed = key;
            _scene.Tick(1 / 60.0);
            keys.Pressed = Key.None;
            _scene.Tick(1 / 60.0);
        });
    }

    [Fact]
    public void F2FlipsTheGizmoSwitchOnlyWhileThePanelIsShown()
    {
        var (overlay, press) = InstallWithKeys();

        // The panel is still hidden, so this press must leave the switch off.
        press(Key.F2);
        Assert.False(overlay.ShowGizmos);
        Assert.Same(overlay, DebugOverlay.Find(_scene));

        press(Key.F1);
        press(Key.F2);
        Assert.True(overlay.ShowGizmos);
        Assert.Contains(overlay.BuildLines(), l => l.Text == "gizmos: on (F2)");

        // Hiding the panel keeps the switch where it was.
        press(Key.F1);
        Assert.True(overlay.ShowGizmos);
        // The panel has to be shown again before F2 counts; the press then turns the kept "on" to
        // "off".
        press(Key.F1);
        press(Key.F2);
        Assert.False(overlay.ShowGizmos);
        Assert.Contains(overlay.BuildLines(), l => l.Text == "gizmos: off (F2)");
    }

    [Fact]
    public void F3MovesThroughTheAddedPagesWhileThePanelIsShown()
    {
        var (overlay, press) = InstallWithKeys();

        overlay.AddPage("stats", lines => lines.Add("a stat"));
        // A page that throws must not break the overlay: its text becomes one line with the
        // exception's type name and message.
        overlay.AddPage("broken", _ => throw new InvalidOperationException("no data"));
        press(Key.F3);
        Assert.Equal(0, overlay.PageIndex);
        Assert.Contains(overlay.BuildLines(), l => l.Text == "pages: F3 (stats, broken)");

        press(Key.F1);
        press(Key.F3);
        Assert.Equal(["stats (F3: next page)", "a stat"], overlay.BuildLines().Select(l => l.Text));
        press(Key.F3);
        Assert.Equal(["broken (F3: next page)", "(InvalidOperationException: no data)"], overlay.BuildLines().Select(l => l.Text));
        // Page 0 is the overlay's own text and the added pages follow in the order they were
        // added, so three presses go 0, 1, 2 and back to 0.
        press(Key.F3);
        Assert.Equal(0, overlay.PageIndex);
    }

    [Fact]
    public void TheMainLoopNamesTheSceneItRunsUntilItEnds()
    {
        Assert.Null(Scene.Running);
        Scene? seen = null;
        // Scene.Running is read from inside the run, after a frame, because it is null again once
        // Run returns.
        var run = new RunOptions { Frames = 3, AfterFrame = s => seen = Scene.Running };
        MainLoop.Run(_scene, new HeadlessBackend(), run);
        Assert.Same(_scene, seen);
        Assert.Null(Scene.Running);
    }

    [Fact]
    public void FindMakesNoOverlay() => Assert.Null(DebugOverlay.Find(new Scene()));

    private sealed class FakeKeys : IKeyPressSource
    {
        public Key Pressed { get; set; }

        /// <summary>
        /// Answers from the current value alone and does not reset it, so the test decides when a
        /// press ends.
        /// </summary>
        public bool WasPressed(Key key) => key == Pressed;
    }
}
