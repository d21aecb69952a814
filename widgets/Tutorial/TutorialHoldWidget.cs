
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Tutorial;

/// <summary>A hand that presses and holds: the ring under it pulses four times while the hand stays down.</summary>
/// <remarks>Times are scaled seconds.</remarks>
public sealed class TutorialHoldWidget : TutorialSequenceWidget
{
    /// <summary>Wait before each press.</summary>
    public float pauseTime = 1.5f;

    /// <summary>Length of pressing down and of lifting.</summary>
    public float tapAnimationTime = 0.25f;

    /// <summary>Length of the hold (the ring's pulses).</summary>
    public float holdAnimationTime = 2f;

    protected override void ResetImages(Image hand, Image tap)
    {
        ResetHand(hand, tap);
    }

    protected override void FillSequence(Sequence s, Image hand, Image tap)
    {
        var h = holdAnimationTime / 4f;
        s.Append(Alpha(tap, 0f, 0f));
        s.Append(Scale(tap, 0.75f, 0f));
        s.AppendInterval(pauseTime);
        s.Append(Scale(hand, 0.8f, tapAnimationTime))
            .Join(Alpha(tap, 1f, h, Ease.InSine).SetLoops(4, LoopType.Yoyo))
            .Join(Scale(tap, 1.25f, 2f * h, Ease.Linear).SetLoops(2, LoopType.Restart));
        s.Append(Scale(hand, 1f, tapAnimationTime));
    }
}
