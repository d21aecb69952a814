using System.Numerics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Tutorial;

/// <summary>
/// A hand that drags back and forth along a line through the centre: it presses, goes to one end, crosses to the
/// other, comes back to the centre and lifts.
/// </summary>
/// <remarks>Times are scaled seconds; the angle is degrees counter-clockwise from +x; the distance canvas units.</remarks>
public sealed class TutorialSliderWidget : TutorialSequenceWidget
{
    /// <summary>Direction of the line, degrees counter-clockwise from +x.</summary>
    public float slideAngle = 0f;

    /// <summary>Length of the line, canvas units (half on each side of the centre).</summary>
    public float slideDistance = 400f;

    /// <summary>Wait before each slide.</summary>
    public float pauseTime = 1f;

    /// <summary>Length of the press and of the lift.</summary>
    public float tapAnimationTime = 0.25f;

    /// <summary>Length of the slide, the tenth-long rest before the lift included.</summary>
    public float slideAnimationTime = 2f;

    /// <summary>The end of the line the hand goes to first (against the angle).</summary>
    public Vector3 StartPoint => Along(slideAngle, -slideDistance / 2f, handImage?.Transform.LocalPosition.Z ?? 0f);

    /// <summary>The end of the line the hand crosses to (along the angle).</summary>
    public Vector3 EndPoint => Along(slideAngle, slideDistance / 2f, handImage?.Transform.LocalPosition.Z ?? 0f);

    protected override void ResetImages(Image hand, Image tap)
    {
        ResetHand(hand, tap, centre: true);
    }

    protected override void FillSequence(Sequence s, Image hand, Image tap)
    {
        var i = slideAnimationTime * 0.1f;
        var d = (slideAnimationTime - i) / 4f;
        RestRing(s, hand, tap);
        s.AppendInterval(pauseTime);
        Press(s, hand, tap, tapAnimationTime);
        s.Append(Move(hand, StartPoint, d, Ease.OutSine));
        s.Append(Move(hand, EndPoint, 2f * d, Ease.InOutSine));
        s.Append(Move(hand, Vector3.Zero, d, Ease.InSine));
        s.AppendInterval(i);
        Lift(s, hand, tap, tapAnimationTime);
    }
}
