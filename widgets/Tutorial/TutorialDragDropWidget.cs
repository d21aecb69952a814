using System.Numerics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Tutorial;

/// <summary>A hand that drags from the centre to <see cref="dropTarget"/> and lets go there.</summary>
/// <remarks>Times are scaled seconds; positions canvas units in the widget's space.</remarks>
public sealed class TutorialDragDropWidget : TutorialSequenceWidget
{
    /// <summary>Where the hand drops; best a child of the widget (its local position is then the drop point).</summary>
    public UIRect? dropTarget;

    /// <summary>The whole loop's rest, shared out around the press, the move and the lift.</summary>
    public float pauseTime = 0.5f;

    /// <summary>Length of the press and of the lift.</summary>
    public float tapAnimationTime = 0.25f;

    /// <summary>Length of the move to the target.</summary>
    public float moveAnimationTime = 1.5f;

    /// <summary>
    /// The drop point in the hand's parent space: the target's local position when it shares the hand's parent,
    /// else its world position seen from the hand's parent; the widget's centre without a target.
    /// </summary>
    public Vector3 DropPoint
    {
        get
        {
            if (dropTarget is null || handImage is null)
            {
                return Vector3.Zero;
            }

            var target = dropTarget.Transform;
            var parent = handImage.Transform.Parent;
            if (ReferenceEquals(target.Parent, parent) || parent is null)
            {
                return target.LocalPosition;
            }

            return parent.InverseTransformPoint(target.Position);
        }
    }

    protected override void ResetImages(Image hand, Image tap)
    {
        ResetHand(hand, tap, centre: true, hideHand: true);
    }

    protected override void FillSequence(Sequence s, Image hand, Image tap)
    {
        RestRing(s, hand, tap, showHand: true);
        s.AppendInterval(pauseTime * 0.35f);
        Press(s, hand, tap, tapAnimationTime);
        s.AppendInterval(pauseTime * 0.15f);
        s.Append(Move(hand, DropPoint, moveAnimationTime, Ease.OutSine));
        s.AppendInterval(pauseTime * 0.15f);
        Lift(s, hand, tap, tapAnimationTime);
        s.AppendInterval(pauseTime * 0.35f);
    }
}
