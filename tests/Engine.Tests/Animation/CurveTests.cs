/*
 * Checks the values a keyed Curve gives between its keys, where Hermite segments follow the keys'
 * tangents, and outside them, where the wrap modes decide. Expected numbers are worked out by hand
 * from the formula.
 */
using Tovenrik.Runtime.Animation;

namespace Tovenrik.Runtime.Tests.Animation;

public class CurveTests
{
    [Fact]
    public void LinearKeysGiveAStraightLine()
    {
        // The arguments are time, value, time, value, so at 0.75 the line gives 2 + 2 * 0.75 =
        // 3.5.
        var c = Curve.Linear(0f, 2f, 1f, 4f);
        Assert.Equal(2f, c.Evaluate(0f), 5);
        Assert.Equal(3f, c.Evaluate(0.5f), 5);
        Assert.Equal(3.5f, c.Evaluate(0.75f), 5);
        Assert.Equal(4f, c.Evaluate(1f), 5);
    }

    [Fact]
    public void FlatTangentsGiveASmoothStep()
    {
        var c = Curve.EaseInOut(0f, 0f, 1f, 1f);
        // Hermite with zero tangents is 3s^2 - 2s^3.
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        // 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        Assert.Equal(0.15625f, c.Evaluate(0.25f), 5);
        Assert.Equal(0.84375f, c.Evaluate(0.75f), 5);
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // Value 0 at both ends, slope +4 leaving the first key and -4 arriving at the second: a hump.
        var c = new Curve(new CurveKey(0f, 0f, 0f, 4f), new CurveKey(1f, 0f, -4f, 0f));
        // The values add nothing; the tangents weigh 0.125 and -0.125 half way, so 4 * 0.125 + 4 *
        // 0.125 = 1.
        Assert.Equal(1f, c.Evaluate(0.5f), 5);
        // Near the start the slope is about 4.
        Assert.Equal(0.04f, c.Evaluate(0.01f), 2);
    }

    [Fact]
    public void KeysOnAnUnevenSpanAreSearched()
    {
        // The keys are given out of order and the curve must sort them. Between 2 and 4 both
        // values are 10, so the segment is flat.
        var c = new Curve(new CurveKey(2f, 10f), new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f), new CurveKey(4f, 10f));
        Assert.Equal(0f, c.Keys[0].Time);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        Assert.Equal(10f, c.Evaluate(3f), 5);
    }

    [Theory]
    [InlineData(CurveWrap.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrap.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrap.PingPong, -0.25f, 0.25f)]
    public void OutsideTheKeys(CurveWrap wrap, float t, float expected)
    {
        var c = Curve.Linear(0f, 0f, 1f, 1f);
        // Both sides get the same mode. Time 1.25 loops to 0.25 but bounces to 0.75 with PingPong.
        c.PreWrap = wrap;
        c.PostWrap = wrap;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void DegenerateCurves()
    {
        // No keys give 0; a single key gives its value at times far from it.
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
        Assert.Equal(3f, new Curve(new CurveKey(0.2f, 3f)).Evaluate(7f));
        Assert.Equal(2f, Curve.Constant(2f).Evaluate(0.4f));
    }

    [Fact]
    public void InfiniteTangentHoldsTheValue()
    {
        // An infinite slope makes a step: 1 holds up to the next key, and 5 applies exactly at it.
        var c = new Curve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f));
        Assert.Equal(1f, c.Evaluate(0.9f));
        Assert.Equal(5f, c.Evaluate(1f));
    }
}
