using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Tutorial;

/// <summary>A hand that swipes: it presses at the centre, then slides <see cref="swipeDistance"/> along <see cref="swipeAngle"/> while it and the ring fade out.</summary>
/// <remarks>Times are scaled seconds; the angle is degrees counter-clockwise from +x; the distance canvas units.</remarks>
public sealed class TutorialSwipeWidget : TutorialSequenceWidget
{
    /// <summary>Direction of the swipe, degrees counter-clockwise from +x.</summary>
    public float swipeAngle = 0f;

    /// <summary>Length of the swipe, canvas units.</summary>
    public float swipeDistance = 400f;

    /// <summary>Wait before each swipe.</summary>
    public float pauseTime = 0.5f;

    /// <summary>Length of the press.</summary>
    public float tapAnimationTime = 0.25f;

    /// <summary>Length of the slide.</summary>
    public float swipeAnimationTime = 0.75f;

    protected override void ResetImages(Image hand, Image tap)
    {
        ResetHand(hand, tap, centre: true, hideHand: true);
    }

    protected override void FillSequence(Sequence s, Image hand, Image tap)
    {
        RestRing(s, hand, tap, showHand: true);
        s.AppendInterval(pauseTime);
        Press(s, hand, tap, tapAnimationTime);
        s.Append(Move(hand, Along(swipeAngle, swipeDistance, hand.Transform.LocalPosition.Z), swipeAnimationTime))
            .Join(Alpha(hand, 0f, swipeAnimationTime, Ease.InQuad))
            .Join(Alpha(tap, 0f, swipeAnimationTime, Ease.InQuad));
    }
}
