/*
 * Checks a widget whose arrow swings along an angle curve and whose multiplier depends on the
 * sector the arrow points into. Build supplies a curve from 90 to -90 degrees and four sectors.
 * One test turns the arrow by hand without starting the widget; the others start it and step the
 * rig, where 32 frames are half a second.
 */
using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Timing;

namespace Tovenrik.Widgets.Tests.Timing;

public class MultiplierAccuracyWidgetTests
{
    private readonly WidgetRig _rig = new();

    private MultiplierAccuracyWidget Build()
    {
        var o = WidgetRig.MakeRectObject("Multiplier", null, new Vector2(400f, 400f));
        var arrow = WidgetRig.MakeRectObject("Arrow", o, new Vector2(20f, 200f));
        var widget = o.AddComponent<MultiplierAccuracyWidget>();
        widget.arrowPivot = arrow.Transform;
        widget.angleLimits = Curve.Linear(0f, 90f, 1f, -90f);
        // The order matters, since 25 to 30 degrees lies in the last two sectors. The second
        // sector lists its larger limit first, so limits must work in either order, and the gaps
        // (-30 to -20 and 0 to 10) leave angles that no sector holds.
        widget.multiplierParts =
        [
            new MultiplierPart(-90f, -30f, 2f),
            new MultiplierPart(0f, -20f, 5f),
            new MultiplierPart(10f, 30f, 3f),
            new MultiplierPart(25f, 90f, 4f),
        ];
        _rig.Scene.Add(o, _rig.Root);
        return widget;
    }

    /// <summary>
    /// Angles above 180 are taken minus 360, so 339.5 becomes -20.5 and falls in a gap. An angle
    /// outside the sectors gives 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 5f)] // counts as −10
    [InlineData(340f, 5f)] // −20, on the limit
    [InlineData(0f, 5f)]
    [InlineData(339.5f, 1f)] // between sectors
    [InlineData(330f, 2f)] // −30, on the first sector's limit
    [InlineData(270f, 2f)] // −90
    [InlineData(5f, 1f)]
    [InlineData(10f, 3f)]
    [InlineData(27f, 3f)] // in two sectors: the first listed wins
    [InlineData(30f, 3f)]
    [InlineData(30.5f, 4f)]
    [InlineData(90f, 4f)]
    [InlineData(180f, 1f)]
    [InlineData(-10f, 5f)]
    public void TheArrowsAngleSelectsTheFirstSectorHoldingIt(float degrees, float multiplier)
    {
        var widget = Build();
        widget.arrowPivot!.LocalRotation = Rotation.Euler(0f, 0f, degrees);
        Assert.Equal(multiplier, widget.GetMultiplier());
    }

    [Fact]
    public void TheArrowSwingsThereAndBackOverTwoSecondsAlongTheCurve()
    {
        var widget = Build();
        widget.arrowMovementSpeed = 1f;
        widget.StartWidget();
        Assert.True(widget.IsPlaying);
        Assert.Equal(90f, widget.ArrowAngle(), 2);

        _rig.Tick(32);
        Assert.Equal(0.5f, widget.AnimationTime, 4);
        Assert.Equal(0f, widget.ArrowAngle(), 2);
        _rig.Tick(32);
        Assert.Equal(1f, widget.AnimationTime, 4);
        Assert.Equal(-90f, widget.ArrowAngle(), 2);
        _rig.Tick(32);
        Assert.Equal(0.5f, widget.AnimationTime, 4);
        _rig.Tick(32);
        Assert.Equal(0f, widget.AnimationTime, 4);
        // The fourth half second ended the 2 s cycle at 0, so 16 more frames show that the swing
        // repeats.
        _rig.Tick(16);
        Assert.Equal(0.25f, widget.AnimationTime, 4);
    }

    [Fact]
    public void StopHoldsTheArrowResumeGoesOnAndStartBeginsAgain()
    {
        var widget = Build();
        widget.StartWidget();
        _rig.Tick(16);
        widget.StopWidget();
        var held = widget.ArrowAngle();
        // These frames must not count: 16 before the stop and 16 after the resume add up to the
        // 0.5 expected below.
        _rig.Tick(16);
        Assert.Equal(held, widget.ArrowAngle());
        Assert.Equal(4f, widget.GetMultiplier()); // 45°, in the 25..90 sector
        widget.ResumeWidget();
        _rig.Tick(16);
        Assert.Equal(0.5f, widget.AnimationTime, 4);
        widget.StartWidget();
        // Read without a tick in between: starting resets the time and turns the arrow at once.
        Assert.Equal(0f, widget.AnimationTime);
        Assert.Equal(90f, widget.ArrowAngle(), 2);
    }

    [Fact]
    public void TheSpeedStretchesThePositionOnTheCurveNotThePeriod()
    {
        var widget = Build();
        widget.angleLimits = Curve.Linear(0f, 0f, 2f, 80f);
        widget.arrowMovementSpeed = 2f;
        widget.StartWidget();
        _rig.Tick(32);
        Assert.Equal(0.5f, widget.AnimationTime, 4);
        // The curve is read at 0.5 * 2 = 1, halfway to 80 degrees. Had the speed shortened the
        // period instead, the time above would not be 0.5.
        Assert.Equal(40f, widget.ArrowAngle(), 2);
    }
}
