using Tovenrik.Runtime.Animation;

namespace Tovenrik.Runtime.Tweening;

/// <summary>Easing functions: how a tween's progress (0..1 of its duration) maps to progress of its value.</summary>
public enum Ease
{
    /// <summary>
    /// Value 0, so an Ease field left at its default is linear.
    /// </summary>
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,

    /// <summary>Pulls back before it starts (goes below 0).</summary>
    InBack,

    /// <summary>Overshoots past 1 before it settles.</summary>
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>A <see cref="Curve"/> read on 0..1 (set with <c>SetEase(Curve)</c>).</summary>
    Custom,
}
