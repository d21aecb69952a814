/*
 * Tests a sunburst whose ray images turn all the time and which pops up on demand. Until PlayPop
 * it waits at scale 0.01 with its parent canvas group at alpha 0; the pop sets alpha to 1 at once
 * and grows the scale evenly to 1 over popDuration. Both the turning and the growth run on scaled
 * game time. Build puts the canvas group on a parent object and the widget on a child, with three
 * ray images below it, so that even and odd indexes both occur.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.FeedbackEffects;

namespace Tovenrik.Widgets.Tests.Feedback;

public class JapaneseSunPopTests
{
    private readonly WidgetRig _rig = new();

    /// <summary>
    /// The fields are set before Scene.Add, because the hidden start state and the pop on enable
    /// are applied as the object is added.
    /// </summary>
    private JapaneseSunPop Build(float popDuration = 0.3f, bool playOnEnable = false)
    {
        var group = WidgetRig.MakeRectObject("SunGroup", null, new Vector2(400f, 400f));
        var canvasGroup = group.AddComponent<CanvasGroup>();
        var sun = WidgetRig.MakeRectObject("Sun", group, new Vector2(400f, 400f));
        var pop = sun.AddComponent<JapaneseSunPop>();
        pop.parentCanvasGroup = canvasGroup;
        pop.sunImages = Enumerable.Range(0, 3).Select(i => WidgetRig.MakeRectObject($"Rays{i}", sun, new Vector2(400f, 400f)).AddComponent<Image>()).ToArray();
        pop.popDuration = popDuration;
        pop.playPopOnEnable = playOnEnable;
        _rig.Scene.Add(group, _rig.Root);
        return pop;
    }

    /// <summary>
    /// Reads the angle about z from a quaternion, whose Z and W are the sine and cosine of half the
    /// angle: at 10 degrees, Z is 0.087 and W is 0.996. It holds only for turns purely about z;
    /// counter-clockwise is positive.
    /// </summary>
    private static float TurnDegrees(Transform t) => 2f * MathF.Atan2(t.LocalRotation.Z, t.LocalRotation.W) * Rotation.Rad2Deg;

    [Fact]
    public void ItIsHiddenUntilPoppedThenGrowsToFullSizeOverThePopDuration()
    {
        var pop = Build();
        Assert.Equal(new Vector3(0.01f), pop.Transform.LocalScale);
        Assert.Equal(0f, pop.parentCanvasGroup!.Alpha);
        _rig.Tick(10);
        Assert.Equal(new Vector3(0.01f), pop.Transform.LocalScale);

        pop.PlayPop();
        Assert.Equal(1f, pop.parentCanvasGroup.Alpha);
        Assert.True(pop.IsPopAnimationActive);
        // 0.3 s is 19.2 frames, so frame 19 is still growing at about 0.99 and frame 20 is clamped
        // to full size and ends the animation. The frames up to 25 check that it stays there.
        // Halfway, frame 10 gives 0.01 + 0.99 x 0.521 = 0.526.
        for (var frame = 1; frame <= 25; frame++)
        {
            _rig.Tick();
            var f = Math.Clamp(frame * WidgetRig.Frame / 0.3, 0.0, 1.0);
            var expected = (float)(0.01 + (0.99 * f));
            Assert.Equal(expected, pop.Transform.LocalScale.X, 1e-4f);
            Assert.Equal(pop.Transform.LocalScale.X, pop.Transform.LocalScale.Z);
            Assert.Equal(f < 1.0, pop.IsPopAnimationActive);
        }

        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
    }

    [Fact]
    public void EvenImagesTurnCounterClockwiseAndOddOnesClockwise()
    {
        var pop = Build();
        // 64 frames are one second, so the expected 10 degrees is also the speed per second. The
        // sun is still hidden here: the rays turn without a pop.
        _rig.Tick(64);
        Assert.Equal(10f, TurnDegrees(pop.sunImages[0]!.Transform), 2);
        Assert.Equal(-10f, TurnDegrees(pop.sunImages[1]!.Transform), 2);
        Assert.Equal(10f, TurnDegrees(pop.sunImages[2]!.Transform), 2);
    }

    [Fact]
    public void NothingMovesWhileTheTimeScaleIsZero()
    {
        var pop = Build();
        pop.PlayPop();
        // The pop has already begun, so a scale still at 0.01 shows that its progress waits for
        // game time.
        _rig.Scene.Time.TimeScale = 0f;
        _rig.Tick(64);
        Assert.Equal(new Vector3(0.01f), pop.Transform.LocalScale);
        Assert.Equal(0f, TurnDegrees(pop.sunImages[0]!.Transform), 4);
    }

    /// <summary>
    /// With no duration there is no hidden state to grow from: the sun stands at full size and
    /// alpha 1 even before PlayPop.
    /// </summary>
    [Fact]
    public void AZeroPopDurationNeverHidesAndPopsAtOnce()
    {
        var pop = Build(popDuration: 0f);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        Assert.Equal(1f, pop.parentCanvasGroup!.Alpha);
        pop.PlayPop();
        _rig.Tick();
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        Assert.False(pop.IsPopAnimationActive);
    }

    [Fact]
    public void PlayPopOnEnablePopsEachTimeItIsEnabled()
    {
        var pop = Build(playOnEnable: true);
        Assert.True(pop.IsPopAnimationActive);
        Assert.Equal(1f, pop.parentCanvasGroup!.Alpha);
        // 30 frames, about 0.47 s, outlast the default pop. Enabling again then puts the scale
        // back to 0.01 and starts a new pop, both before the next tick.
        _rig.Tick(30);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        pop.Enabled = false;
        pop.Enabled = true;
        Assert.Equal(new Vector3(0.01f), pop.Transform.LocalScale);
        Assert.True(pop.IsPopAnimationActive);
    }
}
