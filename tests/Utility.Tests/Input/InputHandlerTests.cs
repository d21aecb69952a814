/*
 * Checks the input handler's static queries for pointer state, drags, swipes, the virtual
 * joystick, screen density and interface hits. HandlerRig builds a scene with one handler, and
 * each of its mouse calls sets the raw input and then steps one frame, so time moves on with every
 * call and the queries show the frame just stepped. The queries answer for the scene stepped last,
 * which matters when two rigs are alive. Disposing a rig destroys its scene's objects, and the
 * handler with them.
 */
using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace Tovenrik.Utilities.Tests.Input;

/// <summary>A scene of 1000 x 1000 pixels at 100 DPI with a live handler; the mouse is driven in bottom-left pixels.</summary>
public sealed class HandlerRig : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so times and speeds can be compared without
    /// tolerance.
    /// </summary>
    public const double Frame = 0.125;

    /// <summary>
    /// The order matters: density first, then the caller's scene setup, then the handler's fields,
    /// and only then is the handler added, so it starts with all of them in place. The closing step
    /// gives it one frame before a test asks anything.
    /// </summary>
    public HandlerRig(Action<InputHandler>? configure = null, float dpi = 100f, Action<Scene>? before = null)
    {
        Host = new HeadlessHost(new Scene(), Frame, 1000, 1000);
        Scene.Screen.Dpi = dpi;
        before?.Invoke(Scene);
        var o = new SceneObject("Input");
        Handler = new InputHandler();
        configure?.Invoke(Handler);
        o.AddComponent(Handler);
        Scene.Add(o);
        Host.Step();
    }

    /// <summary>The main loop's headless host that steps the scene.</summary>
    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public InputHandler Handler { get; }

    public void Press(float x, float y) => Mouse(x, y, true);

    /// <summary>
    /// Sends the same input as Press. The button state of the frame before decides whether the
    /// handler sees a new press or a held touch.
    /// </summary>
    public void Move(float x, float y) => Mouse(x, y, true);

    public void Release(float x, float y) => Mouse(x, y, false);

    public void Idle() => Host.Step();

    public void Mouse(float x, float y, bool down)
    {
        Host.Input(raw =>
        {
            // Raw positions count down from the top edge, so y = 200 on a height of 1000 is sent
            // as 800.
            raw.MousePosition = new Vector2(x, Scene.Screen.Height - y);
            raw.MouseLeftDown = down;
        });
        Host.Step();
    }

    public void Dispose()
    {
        // Walks a copy, because destroying a root changes the list of roots. The removal is
        // immediate since no further frame is stepped here to carry it out.
        foreach (var root in Scene.Roots.ToArray())
        {
            Scene.Destroy(root, immediate: true);
        }
    }
}

public class InputHandlerTests
{
    [Fact]
    public void PointerQueriesFollowTheFirstTouch()
    {
        using var rig = new HandlerRig();
        Assert.False(InputHandler.GetMouseButton());
        Assert.Equal(Vector3.Zero, InputHandler.GetMousePosition());

        rig.Press(100, 200);
        Assert.Equal((true, true, false), (InputHandler.GetMouseButtonDown(), InputHandler.GetMouseButton(), InputHandler.GetMouseButtonUp()));
        Assert.Equal(new Vector3(100, 200, 0), InputHandler.GetMousePosition());

        rig.Move(100, 200);
        Assert.Equal((false, true, false), (InputHandler.GetMouseButtonDown(), InputHandler.GetMouseButton(), InputHandler.GetMouseButtonUp()));

        // The release comes with a new position, and the query must report that one and not the
        // last held one.
        rig.Release(150, 260);
        Assert.Equal((false, false, true), (InputHandler.GetMouseButtonDown(), InputHandler.GetMouseButton(), InputHandler.GetMouseButtonUp()));
        Assert.Equal(new Vector3(150, 260, 0), InputHandler.GetMousePosition());

        // The up state lasts for one frame; after it the position falls back to zero.
        rig.Idle();
        Assert.False(InputHandler.GetMouseButtonUp());
        Assert.Equal(Vector3.Zero, InputHandler.GetMousePosition());
    }

    [Fact]
    public void DragRecordInPixelsAndInchesStaysReadableAfterTheRelease()
    {
        using var rig = new HandlerRig();
        rig.Press(100, 100);
        Assert.Equal(0f, InputHandler.DragMovementTime);
        rig.Move(150, 100);
        Assert.Equal(new Vector2(50, 0), InputHandler.DeltaMousePosition);
        Assert.Equal(new Vector2(0.5f, 0), InputHandler.DeltaMouseInchesPosition);
        // The movement made in the release frame still counts: from (150, 100) to (300, 200).
        rig.Release(300, 200);
        Assert.Equal(new Vector2(150, 100), InputHandler.DeltaMousePosition);

        // Two idle frames would raise the time to 0.5 s if the record kept running; it must stay
        // as it was at the release.
        rig.Idle();
        rig.Idle();
        Assert.Equal(Vector2.Zero, InputHandler.DeltaMousePosition);
        Assert.Equal(new Vector2(200, 100), InputHandler.DragVector);
        Assert.Equal(0.25f, InputHandler.DragMovementTime);
        // 200 px in 0.25 s is 800 px/s and 100 px is 400; divided by 100 DPI that gives 8 and 4
        // inches per second.
        Assert.Equal(new Vector2(800, 400), InputHandler.DragVelocityPixels);
        Assert.Equal(new Vector2(8, 4), InputHandler.DragVelocityInches);
    }

    // Drags pressed at (500, 500) and released two frames (0.25 s) later; threshold 800 px/s or 3 in/s at 100 DPI.
    [Theory]
    [InlineData(InputHandler.DistanceType.Pixels, 0, 0, SwipeDirection.None)]
    [InlineData(InputHandler.DistanceType.Pixels, 200, 0, SwipeDirection.None)]
    [InlineData(InputHandler.DistanceType.Pixels, 201, 0, SwipeDirection.Right)]
    [InlineData(InputHandler.DistanceType.Pixels, -300, 10, SwipeDirection.Left)]
    [InlineData(InputHandler.DistanceType.Pixels, 10, 300, SwipeDirection.Up)]
    [InlineData(InputHandler.DistanceType.Pixels, 300, 300, SwipeDirection.Up)]
    [InlineData(InputHandler.DistanceType.Pixels, -300, -300, SwipeDirection.Down)]
    [InlineData(InputHandler.DistanceType.Inches, 75, 0, SwipeDirection.None)]
    [InlineData(InputHandler.DistanceType.Inches, 0, -80, SwipeDirection.Down)]
    public void ReleaseIsJudgedOnTheAverageSpeedOfTheWholeDrag(InputHandler.DistanceType unit, float dx, float dy, SwipeDirection expected)
    {
        // The speed must exceed the threshold: 200 px in 0.25 s is exactly 800 px/s and gives no
        // swipe, while 201 px gives 804. In inches, 75 px is 3 in/s and fails, and 80 px is 3.2.
        // With equal x and y speeds the vertical direction wins.
        using var rig = new HandlerRig(h => h.distanceType = unit);
        rig.Press(500, 500);
        rig.Move(500 + dx, 500 + dy);
        Assert.Equal(SwipeDirection.None, InputHandler.SwipeDirection);
        // Released where the last move ended, so the final frame has no movement and only the
        // average over the whole drag can give a swipe.
        rig.Release(500 + dx, 500 + dy);
        Assert.Equal(expected, InputHandler.SwipeDirection);
        // A swipe is reported for the release frame alone.
        rig.Idle();
        Assert.Equal(SwipeDirection.None, InputHandler.SwipeDirection);
    }

    [Fact]
    public void ACancelledTouchCountsAsReleasedAndEndsTheJoystick()
    {
        using var rig = new HandlerRig(h => h.distanceType = InputHandler.DistanceType.Pixels);
        rig.Press(500, 500);
        rig.Move(900, 500);
        Assert.True(InputHandler.IsActiveJoystick);
        // Losing focus cancels the touch although the next call still sends the button as down.
        // The 400 px drag over 0.25 s is 1600 px/s, so the cancel is judged as a swipe like a
        // normal release.
        rig.Scene.Screen.HasFocus = false;
        rig.Move(900, 500);
        Assert.True(InputHandler.GetMouseButtonUp());
        Assert.Equal(SwipeDirection.Right, InputHandler.SwipeDirection);
        Assert.False(InputHandler.IsActiveJoystick);
        Assert.Equal(Vector2.Zero, InputHandler.GetJoystickInput());
    }

    [Fact]
    public void WhileTimeStandsStillADragIsInfinitelyFastAndATapIsNoSwipe()
    {
        using var rig = new HandlerRig();
        // With time stopped a drag lasts 0 s, so the speed can't be a plain division. No distance
        // gives zero, and −20 px gives negative infinity in x, while y stays 0 and does not become
        // NaN.
        rig.Scene.Time.TimeScale = 0;
        rig.Press(500, 500);
        rig.Release(500, 500);
        Assert.Equal(SwipeDirection.None, InputHandler.SwipeDirection);
        Assert.Equal(Vector2.Zero, InputHandler.DragVelocityInches);

        rig.Press(500, 500);
        rig.Release(480, 500);
        Assert.Equal(0f, InputHandler.DragMovementTime);
        Assert.Equal(new Vector2(float.NegativeInfinity, 0), InputHandler.DragVelocityPixels);
        Assert.Equal(SwipeDirection.Left, InputHandler.SwipeDirection);
    }

    [Fact]
    public void OnlyTheFirstTouchIsFollowed()
    {
        using var rig = new HandlerRig();
        var raw = rig.Scene.RawInput;
        // Replaces the whole touch list and steps one frame, so an id left out of the call counts
        // as lifted. The y values are flipped as in the rig's mouse input.
        void Touches(params (int Id, float X, float Y)[] ts)
        {
            raw.Touches.Clear();
            foreach (var (id, x, y) in ts)
            {
                raw.Touches.Add(new RawTouch(id, new Vector2(x, 1000 - y)));
            }

            rig.Host.Step();
        }

        Touches((3, 100, 100));
        // A second finger joins while the first is held, and in the next step it lifts; neither
        // may look like a press or a release.
        Touches((3, 100, 100), (4, 800, 800));
        Assert.False(InputHandler.GetMouseButtonDown());
        Touches((3, 120, 100));
        Assert.False(InputHandler.GetMouseButtonUp());
        Assert.Equal(new Vector3(120, 100, 0), InputHandler.GetMousePosition());
        // The lifted touch brings no position, so the drag ends at its last known one: 120 − 100 =
        // 20.
        Touches();
        Assert.True(InputHandler.GetMouseButtonUp());
        Assert.Equal(new Vector2(20, 0), InputHandler.DragVector);
    }

    [Fact]
    public void ASecondHandlerRemovesItselfAndTheFirstKeepsItsSettings()
    {
        using var rig = new HandlerRig(h => h.distanceType = InputHandler.DistanceType.Pixels);
        // The huge threshold would show if the second handler's settings took over: the 300 px
        // drag below runs at 1200 px/s and would then be no swipe.
        var second = new InputHandler { distanceType = InputHandler.DistanceType.Pixels, swipeThresholdPixels = 1e9f };
        rig.Scene.Add(new SceneObject("Second")).AddComponent(second);
        // The second handler is checked after one more frame, which lets it remove itself.
        rig.Idle();
        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Handler, InputHandler.Instance);

        // The first one alone updates the shared state (a second update in the frame would zero the delta).
        rig.Press(100, 100);
        rig.Move(130, 100);
        Assert.Equal(new Vector2(30, 0), InputHandler.DeltaMousePosition);
        rig.Release(400, 100);
        Assert.Equal(SwipeDirection.Right, InputHandler.SwipeDirection);
    }

    [Fact]
    public void EachSceneHasItsOwnLiveHandlerAndTheQueriesAnswerForTheCurrentScene()
    {
        // The fresh rig is built and stepped last, so its scene is the current one when the
        // queries begin.
        using var old = new HandlerRig();
        using var fresh = new HandlerRig();
        Assert.False(fresh.Handler.IsDestroyed);
        Assert.False(old.Handler.IsDestroyed);
        Assert.Same(fresh.Handler, InputHandler.Instance);
        fresh.Press(10, 20);
        Assert.True(InputHandler.GetMouseButtonDown());
        Assert.Equal(new Vector3(10, 20, 0), InputHandler.GetMousePosition());

        // Stepping the old scene makes it current: its handler answers, and the press in the other scene is not its own.
        old.Idle();
        Assert.Same(old.Handler, InputHandler.Instance);
        Assert.False(InputHandler.GetMouseButton());
        Assert.Equal(Vector3.Zero, InputHandler.GetMousePosition());
        // Stepping the other scene again switches the answers back, with its held touch intact.
        fresh.Move(30, 40);
        Assert.Equal(new Vector3(30, 40, 0), InputHandler.GetMousePosition());
    }

    // Radius 200 px; the finger goes 400 px (twice the radius) to the right of the press.
    [Theory]
    [InlineData(false, 500f, 700f)]
    [InlineData(true, 700f, 900f)]
    public void JoystickAtTwiceTheRadius(bool floating, float expectedCentreX, float expectedKnobX)
    {
        // A fixed centre stays at 500 and the knob stops at 500 + 200 = 700. A floating centre is
        // pulled along to 900 − 200 = 700 and the knob stays under the finger at 900. The input is
        // 200 / 200 = 1 in both cases.
        using var rig = new HandlerRig(h =>
        {
            h.distanceType = InputHandler.DistanceType.Pixels;
            h.joystickMaxDistancePixels = 200;
            h.isFloatingJoystickCenterPoint = floating;
        });
        rig.Press(500, 500);
        rig.Move(900, 500);
        Assert.Equal(new Vector2(expectedCentreX, 500), InputHandler.JoystickCenter);
        Assert.Equal(new Vector2(expectedKnobX, 500), InputHandler.JoystickPosition);
        Assert.Equal(new Vector2(1, 0), InputHandler.GetJoystickInput());
        Assert.Equal(1f, InputHandler.GetHorizontal(), 5);
    }

    [Fact]
    public void InsideTheDeadZoneOnlyTheRawAxesCount()
    {
        // Inches: dead zone 0.05 in = 5 px, radius 0.5 in = 50 px at 100 DPI.
        using var rig = new HandlerRig();
        rig.Press(500, 500);
        // 4 px is 0.04 in, just inside the dead zone.
        rig.Move(504, 500);
        Assert.Equal(Vector2.Zero, InputHandler.GetJoystickInput());
        Assert.Equal(0f, InputHandler.GetHorizontal());
        rig.Scene.RawInput.SetKey(Key.Left, true);
        rig.Scene.RawInput.SetKey(Key.Up, true);
        // The keys alone give (−1, 1) here; the 3D form puts the second axis in z and leaves y at
        // zero.
        Assert.Equal(new Vector2(-1, 1), InputHandler.GetInput());
        Assert.Equal(new Vector3(-1, 0, 1), InputHandler.Get3DInput());

        rig.Move(525, 500);
        // 25 px is half of the 50 px radius. The dead zone is not subtracted once it is passed, or
        // the result would be below 0.5.
        Assert.Equal(new Vector2(0.5f, 0), InputHandler.GetJoystickInput());
        // The joystick's 0.5 and the left key's −1 are added, while GetJoystickInput leaves the
        // keys out.
        Assert.Equal(-0.5f, InputHandler.GetHorizontal(), 5);
    }

    [Theory]
    [InlineData(110f, true, 0f, 110f)]
    [InlineData(0f, true, 0f, InputReader.DefaultFallbackDpi)]
    [InlineData(0f, false, 0f, InputReader.DefaultFallbackDpi)]
    [InlineData(0f, true, 200f, 200f)]
    [InlineData(110f, true, 200f, 110f)]
    public void ScreenDensityFallsBackToTheRuntimesFallbackWhenTheSystemReportsNone(float systemDpi, bool useCustom, float storedFallback, float expected)
    {
        // A density reported by the system wins, then the stored fallback, then the runtime's
        // default. The first and last rows show that a stored 200 does not displace a reported
        // 110. The setting is written before the handler is added.
        using var rig = new HandlerRig(
            h => h.useCustomDPI = useCustom,
            systemDpi,
            s =>
            {
                if (storedFallback > 0f)
                {
                    s.Settings.SetFloat(InputReader.FallbackDpiKey, storedFallback);
                }
            });
        Assert.Equal(expected, InputHandler.ScreenDPI);
        Assert.Equal(expected, rig.Handler.GetScreenDPI());

        rig.Press(0, 0);
        // The drag is as many pixels as the density, so it is one inch in one frame of 0.125 s, or
        // 8 in/s, in every row.
        rig.Release(expected, 0);
        Assert.Equal(new Vector2(1f / 0.125f, 0), InputHandler.DragVelocityInches);
        // Zero is refused, since inches are found by dividing by the density, and the earlier
        // value stays.
        Assert.Throws<ArgumentOutOfRangeException>(() => InputHandler.ScreenDPI = 0);
        Assert.Equal(expected, InputHandler.ScreenDPI);
    }

    [Fact]
    public void ScreenDensityFollowsTheRuntimeOnceTheScreenReportsOne()
    {
        // Made before its window opened: the runtime's fallback, then the monitor's density from the next frame.
        using var rig = new HandlerRig(dpi: 0f);
        Assert.Equal(InputReader.DefaultFallbackDpi, InputHandler.ScreenDPI);
        rig.Scene.Screen.Dpi = 200f;
        // The new density is taken over in a frame, not at the moment it is set on the screen.
        rig.Idle();
        Assert.Equal(200f, InputHandler.ScreenDPI);

        // A density set by hand stays until the runtime's changes again.
        InputHandler.ScreenDPI = 150f;
        rig.Idle();
        Assert.Equal(150f, InputHandler.ScreenDPI);
        rig.Scene.Screen.Dpi = 120f;
        rig.Idle();
        Assert.Equal(120f, InputHandler.ScreenDPI);

        rig.Press(0, 0);
        // 120 px is one inch only at the density just adopted; at 150 or 200 the speed would be
        // lower than 8 in/s.
        rig.Release(120, 0);
        Assert.Equal(new Vector2(1f / 0.125f, 0), InputHandler.DragVelocityInches);
    }

    [Fact]
    public void InterfaceHitTestAsksTheSceneForTheHeldTouch()
    {
        using var rig = new HandlerRig();
        // False does not mean that the interface was hit: without a held touch the answer is false
        // as well.
        Assert.False(InputHandler.IsNotOverInterface());
        rig.Press(100, 100);
        // With no hit test set in the scene, a held touch counts as clear of the interface.
        Assert.True(InputHandler.IsNotOverInterface());

        var panel = new PanelHitTest(new Rect(0, 0, 200, 200));
        rig.Scene.InterfaceHitTest = panel;
        Assert.False(InputHandler.IsNotOverInterface());
        // The scene's hit test is asked in bottom-left pixels, not in the raw top-down ones.
        Assert.Equal(new Vector2(100, 100), panel.LastAsked);
        rig.Move(500, 500);
        Assert.True(InputHandler.IsNotOverInterface());
        // In the release frame the touch is no longer held, so the answer is false though (500,
        // 500) lies outside the panel.
        rig.Release(500, 500);
        Assert.False(InputHandler.IsNotOverInterface());
    }

    /// <summary>
    /// Stands for an interface of one rectangle and remembers the last point asked, so the test can
    /// check the coordinates it was given.
    /// </summary>
    private sealed class PanelHitTest(Rect area) : IInterfaceHitTest
    {
        public Vector2 LastAsked { get; private set; }

        public bool IsOverInterface(Vector2 screenPosition)
        {
            LastAsked = screenPosition;
            return area.Contains(screenPosition);
        }
    }
}
