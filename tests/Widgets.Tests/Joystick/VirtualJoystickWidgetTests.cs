/*
 * Checks an on-screen stick by pressing simulated screen points and reading back its value, knob
 * offset and fade. Tests start from Build, which assembles the objects, subscribes _changes and
 * runs one frame; Press, Mouse and Release then set the pointer and step the host once per call.
 * Expected values rest on a reach of 105 canvas units: the offset is divided by 105 and cut to
 * length 1. Fade timings count frames of 1/64 s, so changing the number of ticks changes what is
 * measured.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Joystick;

namespace Tovenrik.Widgets.Tests.Joystick;

public class VirtualJoystickWidgetTests
{
    private readonly WidgetRig _rig = new();
    /// <summary>
    /// Values raised by OnValueChanged, oldest first. xUnit creates a new class instance for each
    /// test case, so the list starts empty without a reset.
    /// </summary>
    private readonly List<Vector2> _changes = new();

    // A 400 x 400 touch area at the canvas centre, the stick (base and knob) inside it at the same size.
    private VirtualJoystickWidget Build(Action<VirtualJoystickWidget>? configure = null, Vector2 position = default)
    {
        var area = WidgetRig.MakeRectObject("Joystick", null, new Vector2(400f, 400f), position);
        // The base below reaches only 150 units from the centre, yet a press at 190 must count, so
        // this wider, fully transparent area has to take it.
        area.AddComponent<Image>().Color = Color.Clear;
        var content = WidgetRig.MakeRectObject("Content", area, new Vector2(400f, 400f));
        var group = content.AddComponent<CanvasGroup>();
        WidgetRig.MakeRectObject("Base", content, new Vector2(300f, 300f)).AddComponent<Image>();
        var knob = WidgetRig.MakeRectObject("Knob", content, new Vector2(120f, 120f)).AddComponent<Image>();
        var stick = area.AddComponent<VirtualJoystickWidget>();
        stick.contentCanvasGroup = group;
        stick.knobImage = knob;
        // Settings go in before the object joins the scene, so choices such as hiding from the
        // start are in place when the widget first runs. Subscribing before that point too means a
        // change raised during start-up would also be counted.
        configure?.Invoke(stick);
        stick.OnValueChanged += _changes.Add;
        _rig.Scene.Add(area, _rig.Root);
        _rig.Tick();
        return stick;
    }

    /// <summary>
    /// Canvas points have their origin at the canvas centre, while the pointer helpers expect
    /// screen pixels, so positions pass through here first.
    /// </summary>
    private Vector2 Screen(Vector2 canvasPoint) => _rig.ScreenOf(canvasPoint);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)] // the centre: no change
    [InlineData(52.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, 52.5f, 0f, 0.5f)]
    [InlineData(-105f, 0f, -1f, 0f)] // on the radius
    [InlineData(0f, -105f, 0f, -1f)]
    [InlineData(190f, 0f, 1f, 0f)] // beyond it: clamped
    [InlineData(120f, 160f, 0.6f, 0.8f)] // 200 units out at (0.6, 0.8)
    public void APressGivesTheKnobOffsetOverTheRadiusClampedToOne(float x, float y, float vx, float vy)
    {
        var stick = Build();
        _rig.Press(Screen(new Vector2(x, y)));
        Assert.Equal(vx, stick.Value.X, 3);
        Assert.Equal(vy, stick.Value.Y, 3);
        // The knob has to agree with the value after clamping: a press at 190 leaves it at 105,
        // and one at (120, 160) puts it at (63, 84).
        var knob = stick.knobImage!.Rect.AnchoredPosition;
        Assert.Equal(vx * 105f, knob.X, 1);
        Assert.Equal(vy * 105f, knob.Y, 1);
        Assert.True(stick.Value.Length() <= 1.0001f);
        // A press at the exact centre leaves the value at zero and must raise nothing; the other
        // cases raise one change for the single press.
        Assert.Equal(x == 0f && y == 0f ? 0 : 1, _changes.Count);
    }

    [Fact]
    public void DraggingFollowsTheFingerAndLiftingReCentres()
    {
        var stick = Build();
        // The drag ends 300 units out, beyond the area's half width of 200, and must still steer
        // the stick.
        _rig.PressAndDrag(Screen(Vector2.Zero), Screen(new Vector2(300f, 0f)));
        Assert.Equal(new Vector2(1f, 0f), stick.Value, new Vector2Comparer(1e-3f));
        Assert.Equal(105f, stick.knobImage!.Rect.AnchoredPosition.X, 1);
        // One jump while held, from far right to straight up. The result (0, 0.5) shows that the
        // value comes from the current pointer position and is not summed from movements.
        _rig.Mouse(Screen(new Vector2(0f, 52.5f)), true);
        Assert.Equal(new Vector2(0f, 0.5f), stick.Value, new Vector2Comparer(1e-3f));
        Assert.True(stick.IsPointerDown);

        _rig.Release(Screen(new Vector2(0f, 52.5f)));
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, stick.knobImage.Rect.AnchoredPosition);
        Assert.Equal(Vector2.Zero, _changes[^1]);
        Assert.False(stick.IsPointerDown);
    }

    [Fact]
    public void WithoutResetOnInputUpTheKnobAndValueStay()
    {
        var stick = Build(s => s.resetOnInputUp = false);
        // 52.5 units left over a reach of 105 gives -0.5, which has to survive the release.
        _rig.Press(Screen(new Vector2(-52.5f, 0f)));
        _rig.Release(Screen(new Vector2(-52.5f, 0f)));
        Assert.Equal(-0.5f, stick.Value.X, 3);
        Assert.Equal(-52.5f, stick.knobImage!.Rect.AnchoredPosition.X, 1);

        // A later press at the very centre leaves the value as it was.
        _rig.Press(Screen(Vector2.Zero));
        Assert.Equal(-0.5f, stick.Value.X, 3);
    }

    [Fact]
    public void DynamicPositioningMovesTheStickToThePressAndFadesItAfterRelease()
    {
        var stick = Build(s => s.useDynamicPositioning = true, new Vector2(0f, -200f));
        var group = stick.contentCanvasGroup!;
        // 64 frames last one second, long enough for the whole delay and fade seen below, so an
        // alpha of 1 here shows that hiding has not begun.
        _rig.Tick(64);
        Assert.Equal(1f, group.Alpha); // visible until the first press

        var press = new Vector2(100f, -150f); // 100 right of and 50 above the area's centre
        _rig.Press(Screen(press));
        Assert.Equal(new Vector2(100f, 50f), group.GetComponent<UIRect>()!.AnchoredPosition, new Vector2Comparer(0.05f));
        Assert.Equal(Vector2.Zero, stick.Value); // the press lands on the stick's new centre
        _rig.Mouse(Screen(press + new Vector2(0f, 105f)), true);
        Assert.Equal(1f, stick.Value.Y, 3);
        // Half a second of holding exceeds the 0.25 s delay before the fade, so the countdown must
        // not run while the pointer is down.
        _rig.Tick(32);
        Assert.Equal(1f, group.Alpha);

        _rig.Release(Screen(press));
        // Read after Release has stepped its frame, so the first sample below is one frame, 1/64
        // s, after the release.
        var upTime = _rig.Now;
        var fade = new List<(double Since, float Alpha)>();
        for (var i = 0; i < 80; i++)
        {
            _rig.Tick();
            fade.Add((_rig.Now - upTime, group.Alpha));
        }

        Assert.All(fade.Where(s => s.Since < 0.25), s => Assert.Equal(1f, s.Alpha));
        // Alpha falls from 1 at 0.25 s to 0 at 1.0 s, so 0.625 s is half way: (0.625 - 0.25) /
        // 0.75 = 0.5. That moment is exactly 40 frames, which is why Single finds one sample.
        Assert.Equal(0.5f, fade.Single(s => Math.Abs(s.Since - 0.625) < 1e-9).Alpha, 4);
        Assert.All(fade.Where(s => s.Since >= 1.0), s => Assert.Equal(0f, s.Alpha));
    }

    [Theory]
    [InlineData(true, false, 1f)]
    [InlineData(false, false, 0f)] // not waiting for a first press: hidden from the start
    [InlineData(false, true, 1f)] // without auto-hide always shown
    public void BeforeTheFirstPressTheStickShowsOnlyWhenAskedTo(bool waitInitialInput, bool noAutoHide, float alpha)
    {
        var stick = Build(s =>
        {
            s.useDynamicPositioning = true;
            s.autoHideWaitInitialInput = waitInitialInput;
            s.autoHideAtDynamicPositioning = !noAutoHide;
        });
        _rig.Tick(4);
        Assert.Equal(alpha, stick.contentCanvasGroup!.Alpha);
    }

    /// <summary>
    /// Treats vectors within the tolerance as equal. The constant hash keeps the comparer's
    /// contract, since two nearly equal vectors must not hash differently.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
