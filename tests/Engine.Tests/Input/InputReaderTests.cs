/*
 * Exercises InputReader, which turns a scene's raw mouse, finger, key and stick state into touches
 * with phases, axes and a screen density. Touch tests write raw state, tick the scene and then
 * read the touches, because a phase depends on the frames before it. Axis, density and mouse
 * position tests can read the result straight after setting the state. Raw positions have their
 * origin at the top left and the reader's at the bottom left, so on the 800 pixel high test screen
 * a raw y of 700 reads as 100.
 */
using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Input;

public class InputReaderTests
{
    private const double Frame = 1 / 60.0;

    private static (Scene Scene, InputReader Input) Make()
    {
        var scene = new Scene();
        scene.Screen.Width = 400;
        scene.Screen.Height = 800;
        return (scene, InputReader.Of(scene));
    }

    /// <summary>Sets the mouse in window pixels (origin top left) and runs one frame.</summary>
    private static void Mouse(Scene scene, float x, float y, bool down, bool inside = true)
    {
        // NextFrame has to come before the new state, so that the values set here belong to the
        // frame that Tick then processes.
        scene.RawInput.NextFrame();
        scene.RawInput.MousePosition = new Vector2(x, y);
        scene.RawInput.MouseLeftDown = down;
        scene.RawInput.MouseInsideWindow = inside;
        scene.Tick(Frame);
    }

    [Fact]
    public void ASuspendedReaderGivesNoTouchesKeysOrAxesAndHeldFingersNeedANewPress()
    {
        var (scene, input) = Make();
        scene.RawInput.Touches.Add(new RawTouch(7, new Vector2(50, 50)));
        Mouse(scene, 100, 700, down: false);
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);

        // Suspended mid-touch: the touch is dropped without a release, keys and axes read as up.
        input.Suspended = true;
        scene.RawInput.SetKey(Key.Right, true);
        scene.RawInput.SetKey(Key.R, true);
        Mouse(scene, 100, 700, down: false);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.IsKeyDown(Key.R));
        Assert.False(input.WasKeyPressed(Key.R));
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        // The raw state still has the key down: suspension masks what the reader reports and
        // leaves the raw input as it is.
        Assert.True(scene.RawInput.IsKeyDown(Key.R));

        // Back again with the finger still down: nothing until it is pressed anew.
        input.Suspended = false;
        Mouse(scene, 100, 700, down: false);
        Assert.Equal(0, input.TouchCount);
        // A held key counts again as soon as the suspension ends, unlike the finger, which must
        // first be seen up.
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        scene.RawInput.Touches.Clear();
        Mouse(scene, 100, 700, down: false);
        scene.RawInput.Touches.Add(new RawTouch(7, new Vector2(50, 50)));
        Mouse(scene, 100, 700, down: false);
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);
    }

    [Fact]
    public void OfInstallsOnceAsTheScenesInputModule()
    {
        var (scene, input) = Make();
        Assert.Same(input, scene.InputModule);
        Assert.Same(input, InputReader.Of(scene));
    }

    [Fact]
    public void MouseDragGoesThroughEveryPhaseWithBottomLeftPositions()
    {
        var (scene, input) = Make();
        Mouse(scene, 100, 700, down: false);
        Assert.Equal(0, input.TouchCount);

        Mouse(scene, 100, 700, down: true);
        var t = Assert.Single(input.Touches);
        Assert.Equal(TouchPhase.Began, t.Phase);
        Assert.Equal(0, t.FingerId);
        Assert.Equal(new Vector2(100, 100), t.Position);
        Assert.Equal(Vector2.Zero, t.DeltaPosition);

        Mouse(scene, 100, 700, down: true);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        Mouse(scene, 130, 600, down: true);
        t = input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        Assert.Equal(new Vector2(130, 200), t.Position);
        // Upward motion is positive: raw y falls from 700 to 600, so the reader's y rises from 100
        // to 200.
        Assert.Equal(new Vector2(30, 100), t.DeltaPosition);

        // The button comes up in the same frame as a last move of 10 pixels, so the ended touch
        // still carries the new position and delta. One frame later it is gone.
        Mouse(scene, 140, 600, down: false);
        t = input.GetTouch(0);
        Assert.Equal(TouchPhase.Ended, t.Phase);
        Assert.Equal(new Vector2(140, 200), t.Position);
        Assert.Equal(new Vector2(10, 0), t.DeltaPosition);

        Mouse(scene, 140, 600, down: false);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void LeavingTheWindowEndsTheTouchAndANewOneNeedsANewPress()
    {
        var (scene, input) = Make();
        Mouse(scene, 200, 400, down: true);
        Mouse(scene, 390, 400, down: true);

        // Still held, pointer past the right edge: the finger slid off the screen.
        Mouse(scene, 420, 400, down: true, inside: false);
        var t = Assert.Single(input.Touches);
        Assert.Equal(TouchPhase.Ended, t.Phase);
        // The end position is not clamped to the screen: 420 lies past the width of 400.
        Assert.Equal(new Vector2(420, 400), t.Position);

        // Coming back with the button still held starts nothing.
        Mouse(scene, 380, 400, down: true);
        Assert.Equal(0, input.TouchCount);
        // One frame with the button up is needed before a press counts as new.
        Mouse(scene, 380, 400, down: false);
        Mouse(scene, 380, 400, down: true);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
    }

    [Fact]
    public void ReleaseSeenOutsideTheWindowEndsTheTouchNextFrame()
    {
        var (scene, input) = Make();
        Mouse(scene, 200, 400, down: true);
        Mouse(scene, -30, 400, down: false, inside: false);
        var t = Assert.Single(input.Touches);
        Assert.Equal(TouchPhase.Ended, t.Phase);
        Assert.Equal(new Vector2(-30, 400), t.Position);
    }

    [Fact]
    public void LostFocusCancelsAtTheLastPositionAndNeedsANewPress()
    {
        var (scene, input) = Make();
        Mouse(scene, 200, 400, down: true);
        Mouse(scene, 210, 400, down: true);
        scene.Screen.HasFocus = false;
        Mouse(scene, 300, 300, down: true);
        var t = Assert.Single(input.Touches);
        Assert.Equal(TouchPhase.Cancelled, t.Phase);
        // A cancelled touch keeps the position from before the focus was lost: the move to raw
        // (300, 300), which would read as (300, 500), is ignored.
        Assert.Equal(new Vector2(210, 400), t.Position);
        Assert.Equal(Vector2.Zero, t.DeltaPosition);

        scene.Screen.HasFocus = true;
        Mouse(scene, 300, 300, down: true);
        Assert.Equal(0, input.TouchCount);
        Mouse(scene, 300, 300, down: false);
        Mouse(scene, 300, 300, down: true);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
    }

    [Fact]
    public void PressOutsideTheWindowOrWithoutFocusStartsNothing()
    {
        var (scene, input) = Make();
        Mouse(scene, -5, 400, down: true, inside: false);
        Assert.Equal(0, input.TouchCount);
        // The button is released first so that the next press is a new one, and only the missing
        // focus can keep it from starting a touch.
        Mouse(scene, -5, 400, down: false, inside: false);
        scene.Screen.HasFocus = false;
        Mouse(scene, 50, 400, down: true);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void RealTouchesAreTrackedByIdAndTheMouseWaitsWhileTheyAreDown()
    {
        var (scene, input) = Make();
        var raw = scene.RawInput;
        // Replaces the whole set of fingers for one frame; a finger left out of the arguments
        // counts as lifted. The local name hides the frame length constant, hence the qualified
        // InputReaderTests.Frame.
        void Frame(params RawTouch[] ts)
        {
            raw.NextFrame();
            raw.Touches.Clear();
            raw.Touches.AddRange(ts);
            scene.Tick(InputReaderTests.Frame);
        }

        // A platform that mirrors the first touch onto the mouse must not make a second touch.
        raw.MouseLeftDown = true;
        Frame(new RawTouch(5, new Vector2(10, 790)));
        var t = Assert.Single(input.Touches);
        // Finger ids are the raw id plus one, 5 giving 6 and 7 giving 8, which keeps them apart
        // from the mouse touch with id 0.
        Assert.Equal((6, TouchPhase.Began, new Vector2(10, 10)), (t.FingerId, t.Phase, t.Position));

        Frame(new RawTouch(5, new Vector2(20, 790)), new RawTouch(7, new Vector2(300, 100)));
        Assert.Equal(2, input.TouchCount);
        Assert.Equal((6, TouchPhase.Moved), (input.GetTouch(0).FingerId, input.GetTouch(0).Phase));
        Assert.Equal((8, TouchPhase.Began), (input.GetTouch(1).FingerId, input.GetTouch(1).Phase));

        Frame(new RawTouch(7, new Vector2(300, 100)));
        // Finger 5 has left the raw list, so its touch ends where it was last seen, at (20, 10),
        // and stays listed for this one frame.
        Assert.Equal((6, TouchPhase.Ended, new Vector2(20, 10)), (input.GetTouch(0).FingerId, input.GetTouch(0).Phase, input.GetTouch(0).Position));
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(1).Phase);

        Frame(new RawTouch(7, new Vector2(300, 100)));
        Assert.Equal(8, Assert.Single(input.Touches).FingerId);

        scene.Screen.HasFocus = false;
        Frame(new RawTouch(7, new Vector2(300, 100)));
        Assert.Equal(TouchPhase.Cancelled, Assert.Single(input.Touches).Phase);
        scene.Screen.HasFocus = true;
        Frame(new RawTouch(7, new Vector2(300, 100)));
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// An axis is the key direction plus the stick, clamped to -1..1: Right with a stick of 0.6
    /// makes 1.6 and reads 1, while Left with 0.6 reads -0.4. Opposite keys cancel out, and two
    /// keys for one direction count once. A stick value of 0.1 falls in the dead zone and reads 0,
    /// while 0.25 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f, 0f, 0f)]
    [InlineData(new[] { Key.Right }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.A }, 0f, 0f, -1f, 0f)]
    [InlineData(new[] { Key.Left, Key.D }, 0f, 0f, 0f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 0f, 0f, 1f)]
    [InlineData(new[] { Key.Down, Key.S }, 0f, 0f, 0f, -1f)]
    [InlineData(new Key[0], 0.5f, -0.25f, 0.5f, -0.25f)]
    [InlineData(new Key[0], 0.1f, -0.1f, 0f, 0f)]
    [InlineData(new[] { Key.Right, Key.Up }, 0.6f, 0.6f, 1f, 1f)]
    [InlineData(new[] { Key.Left }, 0.6f, 0f, -0.4f, 0f)]
    public void RawAxesComeFromArrowsWasdAndTheStick(Key[] keys, float stickX, float stickY, float horizontal, float vertical)
    {
        var (scene, input) = Make();
        foreach (var k in keys)
        {
            scene.RawInput.SetKey(k, true);
        }

        scene.RawInput.GamepadStick = new Vector2(stickX, stickY);
        Assert.Equal(horizontal, input.GetAxisRaw("Horizontal"), 5);
        Assert.Equal(vertical, input.GetAxisRaw("Vertical"), 5);
    }

    [Fact]
    public void UnknownAxisNamesTheAxis()
    {
        var (_, input) = Make();
        var e = Assert.Throws<ArgumentException>(() => input.GetAxisRaw("Jump"));
        Assert.Contains("'Jump'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A stored density is used only if it is plausible; 0, -5, NaN and 100000 are not and give the
    /// default. NaN deserves its own case because comparing it with a lower or upper limit is false
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(160f, 160f)]
    [InlineData(0f, InputReader.DefaultFallbackDpi)]
    [InlineData(-5f, InputReader.DefaultFallbackDpi)]
    [InlineData(float.NaN, InputReader.DefaultFallbackDpi)]
    [InlineData(100000f, InputReader.DefaultFallbackDpi)]
    public void TheFallbackDensityComesFromTheSettingsStoreWhenItIsPlausible(float stored, float expected)
    {
        var (scene, input) = Make();
        scene.Screen.Dpi = 0;
        // The reader already exists when the value is stored, so the fallback cannot rest on a
        // lookup made at construction.
        scene.Settings.SetFloat(InputReader.FallbackDpiKey, stored);
        Assert.Equal(expected, input.ScreenDpi);
    }

    [Fact]
    public void DpiFallsBackWhenTheSystemReportsNone()
    {
        var (scene, input) = Make();
        scene.Screen.Dpi = 0;
        Assert.Equal(InputReader.DefaultFallbackDpi, input.ScreenDpi);
        Assert.False(input.IsDpiReported);
        // Setting the fallback also writes it to the settings store. A density reported by the
        // system wins over it, so 110 is read below although 326 has been set.
        input.FallbackDpi = 326;
        Assert.Equal(326, input.ScreenDpi);
        Assert.Equal(326, scene.Settings.GetFloat(InputReader.FallbackDpiKey));
        scene.Screen.Dpi = 110;
        Assert.Equal(110, input.ScreenDpi);
        // The setter throws on 0, whereas a 0 found in the store quietly gives the default.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.FallbackDpi = 0);
    }

    [Fact]
    public void MousePositionIsFlippedToBottomLeft()
    {
        var (scene, input) = Make();
        scene.RawInput.MousePosition = new Vector2(12, 780);
        Assert.Equal(new Vector2(12, 20), input.MousePosition);
    }
}
