/*
 * Checks the easing functions as plain mappings from progress, 0 to 1, to an eased value. Some
 * tests compare single points with known results, while others sample a curve at 1001 evenly
 * spaced points to find its peak, its dip or its range.
 */
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Tweening;

namespace Tovenrik.Runtime.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Read from the enum, so a newly added ease is covered without a change here. Custom is
    /// included and runs without a curve.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            d.Add(e);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// The values follow from the usual formulas: InQuad at 0.5 is 0.5 squared, 0.25; OutQuad
    /// mirrors it to 0.75; InExpo is 2 to the power of -5, 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void KeyPoints(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    public void BackAndElasticOvershoot(Ease ease, bool above)
    {
        var max = float.MinValue;
        var min = float.MaxValue;
        for (var i = 0; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }

        if (above)
        {
            // The margin of 0.05 is far beyond rounding error, so merely reaching 1 at the end
            // doesn't count as an overshoot.
            Assert.True(max > 1.05f, $"{ease} peaks at {max}");
        }
        else
        {
            Assert.True(min < -0.05f, $"{ease} dips to {min}");
        }
    }

    [Fact]
    public void OutBackPeakGrowsWithOvershoot()
    {
        static float Peak(float s)
        {
            var m = 0f;
            for (var i = 0; i <= 1000; i++)
            {
                m = MathF.Max(m, Easing.Evaluate(Ease.OutBack, i / 1000f, s));
            }

            return m;
        }

        // The standard overshoot of 1.70158 gives a 10 % overshoot.
        Assert.Equal(1.1f, Peak(Easing.DefaultOvershoot), 2);
        Assert.True(Peak(3f) > Peak(1f));
        // Without overshoot the ease is a plain cubic that climbs to 1 and never passes it.
        Assert.Equal(1f, Peak(0f), 3);
    }

    [Fact]
    public void BounceStaysWithinRange()
    {
        for (var i = 0; i <= 1000; i++)
        {
            var v = Easing.Evaluate(Ease.OutBounce, i / 1000f);
            // The small excess over 1 allows for float rounding.
            Assert.InRange(v, 0f, 1.0001f);
        }
    }

    [Fact]
    public void CustomEaseReadsTheCurve()
    {
        var curve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 1f));
        // The curve already reaches 1 at half time, where a linear ease would give 0.5.
        Assert.Equal(1f, Easing.Evaluate(Ease.Custom, 0.5f, curve: curve), 4);
        // With no curve given, Custom returns the progress unchanged.
        Assert.Equal(0.3f, Easing.Evaluate(Ease.Custom, 0.3f), 4);
    }
}
