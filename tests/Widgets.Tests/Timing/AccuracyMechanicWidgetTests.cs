/*
 * Checks a timing widget whose pin sweeps along a bar while a press scores how near the pin is to
 * a band. Build wires the widget up and adds it to the rig's canvas; the tests then step the rig
 * and read the scores, the pin or the bar's material. Time is counted in 1/64 s frames, so
 * expected values follow from frame numbers. xUnit creates the class anew for each case, so no
 * clock or scene carries over.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.Effects;
using Tovenrik.Widgets.Timing;

namespace Tovenrik.Widgets.Tests.Timing;

public class AccuracyMechanicWidgetTests
{
    private readonly WidgetRig _rig = new();

    /// <summary>
    /// Configure runs before the object joins the scene, so its settings are in place when the
    /// widget is enabled.
    /// </summary>
    private AccuracyMechanicWidget Build(Action<AccuracyMechanicWidget>? configure = null)
    {
        var o = WidgetRig.MakeRectObject("Accuracy", null, new Vector2(600f, 200f));
        var barObject = WidgetRig.MakeRectObject("Bar", o, new Vector2(512f, 40f));
        var bar = barObject.AddComponent<GradientColorImage>();
        bar.Material = new UIMaterial(UIShaders.Band);
        var pin = WidgetRig.MakeRectObject("Pin", o, new Vector2(12f, 60f)).AddComponent<Image>();
        var widget = o.AddComponent<AccuracyMechanicWidget>();
        widget.gradientColorImage = bar;
        widget.pinImage = pin;
        widget.SetRandomSeed(3);
        configure?.Invoke(widget);
        _rig.Scene.Add(o, _rig.Root);
        return widget;
    }

    // With the defaults (a 2 s sweep) the pin starts at the bar's centre moving right and moves 1/64 of the bar per
    // 1/64 s frame, so a press on frame k finds it at 0.5 + k / 64 (up to frame 32, where it turns).
    private float TapOnFrame(AccuracyMechanicWidget widget, int frame)
    {
        var scores = new List<float>();
        widget.OnUserClicked += scores.Add;
        // This point is 400 units below the canvas centre, outside the widget's 600 x 200
        // rectangle: a press counts without hitting the widget.
        var somewhere = _rig.ScreenOf(new Vector2(0f, -400f));
        // Runs one frame fewer than asked, because the press takes a frame itself.
        for (var i = 1; i < frame; i++)
        {
            _rig.Mouse(somewhere, false);
        }

        _rig.Press(somewhere);
        _rig.Release(somewhere);
        return Assert.Single(scores);
    }

    /// <summary>
    /// The band reaches 0.125 to each side of 0.5 and the score falls linearly: frame 2 is 0.03125
    /// off, so 1 - 0.03125 / 0.125 = 0.75. With a solid factor of 0.5 the inner 0.0625 scores 1:
    /// frame 6 is 0.09375 off, so (0.125 - 0.09375) / 0.0625 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(64, 0f, 1f)] // pin back at the centre after a full sweep
    [InlineData(2, 0f, 0.75f)]
    [InlineData(4, 0f, 0.5f)] // a quarter band width off: 0.5625
    [InlineData(8, 0f, 0f)] // the band's edge: 0.625
    [InlineData(12, 0f, 0f)] // outside
    [InlineData(4, 0.5f, 1f)] // solid half: a quarter band width scores full marks
    [InlineData(6, 0.5f, 0.5f)] // three eighths of the band width
    [InlineData(8, 0.5f, 0f)]
    public void APressScoresHowCloseThePinIsToTheBandCentre(int frame, float solidify, float expected)
    {
        var widget = Build(w => w.correctAreaSolidifyFactor = solidify);
        Assert.Equal(expected, TapOnFrame(widget, frame), 4);
    }

    [Fact]
    public void ThePinSweepsTheBarsWidthAboutItsCentreThereAndBack()
    {
        var widget = Build();
        var pin = widget.pinImage!.Transform;
        var xs = new List<float>();
        var factors = new List<float>();
        // 128 frames make one full sweep; entry i is read after frame i + 1.
        for (var i = 0; i < 128; i++)
        {
            _rig.Tick();
            xs.Add(pin.LocalPosition.X);
            factors.Add(widget.LastMovementFactor);
        }

        Assert.Equal(256f, xs.Max(), 3);
        Assert.Equal(-256f, xs.Min(), 3);
        Assert.Equal(1f, factors.Max(), 4);
        Assert.Equal(0f, factors.Min(), 4);
        Assert.Equal(0.5f + (1f / 64f), factors[0], 4);
        Assert.Equal(1f, factors[31], 4); // right end after half a second
        Assert.Equal(0f, factors[95], 4); // left end after a second and a half
        // Factors 0..1 map to -256..256, half the bar's 512 each way: frame 11 gives 0.671875, so
        // x = 88.
        Assert.Equal((2f * factors[10] - 1f) * 256f, xs[10], 3);
    }

    /// <summary>
    /// The band is a quarter of the bar wide, so its centre must keep 0.125 from either end, even
    /// for positions outside 0..1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.125f)]
    [InlineData(1f, 0.875f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-3f, 0.125f)]
    [InlineData(7f, 0.875f)]
    public void TheBandAlwaysLiesInsideTheBar(float position, float centre)
    {
        var widget = Build();
        widget.SetCorrectAreaPosition(position);
        Assert.Equal(centre, widget.correctAreaPosition, 5);
        Assert.Equal(centre, widget.gradientColorImage!.foreColorPosition, 5);
        Assert.Equal(centre, widget.gradientColorImage.RenderMaterial!.GetVector("_ForeColorProperties").X, 5);
    }

    [Fact]
    public void EnablingPushesTheColoursAndBandToTheBar()
    {
        var widget = Build(w =>
        {
            w.correctAreaWidth = 0.1f;
            w.correctAreaSolidifyFactor = 0.3f;
            w.falseAreaColor = Tovenrik.Runtime.Color.Red;
        });
        var mat = widget.gradientColorImage!.RenderMaterial!;
        Assert.Equal(new Vector4(0.5f, 0.1f, 0.3f, 0f), mat.GetVector("_ForeColorProperties"));
        Assert.Equal(Tovenrik.Runtime.Color.Red, mat.GetColor("_BackColor"));
    }

    [Fact]
    public void WithAutoRandomPositionTheBandMovesAfterEachPressAndStaysInside()
    {
        var widget = Build(w => w.autoRandomPosition = true);
        var seen = new HashSet<float> { widget.correctAreaPosition };
        var somewhere = _rig.ScreenOf(new Vector2(0f, -400f));
        for (var i = 0; i < 5; i++)
        {
            _rig.Press(somewhere);
            _rig.Release(somewhere);
            Assert.InRange(widget.correctAreaPosition, 0.125f, 0.875f);
            seen.Add(widget.correctAreaPosition);
        }

        // The start and five moves give at most six values; asking for five tolerates one repeat.
        Assert.True(seen.Count >= 5);
    }
}
