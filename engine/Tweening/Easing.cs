/*
 * Turns linear progress into eased progress with closed-form formulas and keeps no state, so the
 * same arguments give the same result. Evaluate picks the formula by enum value; the power and
 * bounce helpers serve its cases. The overshoot is read only by the back eases and the curve only
 * by the custom one. Input is not clamped up front, so callers should pass 0..1, and results may
 * leave that range for the back and elastic eases.
 */
using Tovenrik.Runtime.Animation;

namespace Tovenrik.Runtime.Tweening;

/// <summary>The easing functions of <see cref="Ease"/>; each maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    /// <summary>Overshoot of the back eases unless a tween sets its own.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>Eased progress for linear progress <paramref name="t"/> (0..1).</summary>
    /// <param name="curve">Read for <see cref="Ease.Custom"/>; linear when null.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, Curve? curve = null)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            // The two halves mirror each other and meet at 0.5: t = 0.25 gives 0.125 and t = 0.75
            // gives 1 - 0.25 / 2 = 0.875. The cubic and quartic versions work the same way.
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (Pow2(-2f * t + 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow3(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Pow3(-2f * t + 2f) / 2f);
            case Ease.InQuart:
                return Pow2(t * t);
            case Ease.OutQuart:
                return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow2(t * t) : 1f - (Pow2(Pow2(-2f * t + 2f)) / 2f);
            // The power alone never reaches 0: at t = 0 it is 2^-10, about 0.001. The explicit end
            // case keeps the start exact; the other expo eases pin their ends for the same reason.
            case Ease.InExpo:
                return t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t <= 0f ? 0f
                    : t >= 1f ? 1f
                    : t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                    : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            // Max keeps the root's argument from going negative when t lands slightly past 1,
            // which would yield NaN.
            case Ease.InCirc:
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case Ease.OutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - Pow2(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Pow2(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2(-2f * t + 2f))) + 1f) / 2f;
            // With the default overshoot the dip is deepest near t = 0.42, at about -0.1; an
            // overshoot of 0 leaves a plain cubic.
            case Ease.InBack:
                return ((overshoot + 1f) * t * t * t) - (overshoot * t * t);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + ((overshoot + 1f) * u * u * u) + (overshoot * u * u);
                }

            case Ease.InOutBack:
                {
                    // Whatever the overshoot, both halves give 0.5 at t = 0.5, because the c2
                    // terms cancel there.
                    var c2 = overshoot * 1.525f;
                    return t < 0.5f
                        ? Pow2(2f * t) * (((c2 + 1f) * 2f * t) - c2) / 2f
                        : ((Pow2((2f * t) - 2f) * (((c2 + 1f) * ((t * 2f) - 2f)) + c2)) + 2f) / 2f;
                }

            case Ease.InElastic:
                return t <= 0f ? 0f : t >= 1f ? 1f
                    : -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return t <= 0f ? 0f : t >= 1f ? 1f
                    : (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            case Ease.InOutElastic:
                {
                    // Radians per unit of 20t, so one swing lasts 4.5 / 20 = 0.225 of the
                    // duration.
                    const float c5 = 2f * MathF.PI / 4.5f;
                    return t <= 0f ? 0f : t >= 1f ? 1f
                        : t < 0.5f ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * c5)) / 2f
                        : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * c5) / 2f) + 1f;
                }

            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            case Ease.Custom:
                return curve is null ? t : curve.Evaluate(t);
            // An undefined enum value eases linearly instead of throwing.
            default:
                return t;
        }
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point; neighbours meet at 1,
    /// where the bounce hits. For t = 0.5 the second applies: 0.5 - 1.5 / 2.75 is about -0.0455,
    /// giving 0.0156 + 0.75 = 0.7656. Changing one constant alone breaks the joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
