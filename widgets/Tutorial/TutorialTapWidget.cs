
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Tutorial;

/// <summary>A hand that taps: after a pause it presses down and lifts while the ring under it grows and fades.</summary>
/// <remarks>Times are scaled seconds.</remarks>
public sealed class TutorialTapWidget : TutorialSequenceWidget
{
    /// <summary>Wait before each tap.</summary>
    public float pauseTime = 1.5f;

    /// <summary>Length of one tap, press and lift.</summary>
    public float animationTime = 0.5f;

    protected override void ResetImages(Image hand, Image tap)
    {
        ResetHand(hand, tap);
    }

    protected override void FillSequence(Sequence s, Image hand, Image tap)
    {
        var d = animationTime / 2f;
        RestRing(s, hand, tap);
        s.AppendInterval(pauseTime);
        s.Append(Scale(hand, 0.8f, d));
        s.Append(Alpha(tap, 1f, 0f))
            .Join(Alpha(tap, 0f, d, Ease.InCubic))
            .Join(Scale(tap, 2f, d))
            .Join(Scale(hand, 1f, d));
    }
}
