using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.Pools;

namespace Tovenrik.Widgets.Tutorial;

/// <summary>
/// Base of the tutorial hands animated by a tween sequence: enabling resets the images, builds the sequence
/// (<see cref="FillSequence"/>), loops it forever from the start and plays it; disabling kills it without completing.
/// </summary>
/// <remarks>The sequence runs on the scene's scaled time, so a time scale of 0 holds it.</remarks>
public abstract class TutorialSequenceWidget : TutorialWidget
{
    private Sequence _tutorialSequence;

    /// <summary>The running sequence (inactive while the widget is disabled).</summary>
    public Sequence TutorialSequence => _tutorialSequence;

    /// <summary>Puts the images in their start state (both images are set).</summary>
    protected abstract void ResetImages(Image hand, Image tap);

    /// <summary>Adds the steps of one loop to <paramref name="sequence"/> (both images are set).</summary>
    protected abstract void FillSequence(Sequence sequence, Image hand, Image tap);

    protected override void OnEnabled()
    {
        KillSequence();
        if (handImage is not { } hand || tapImage is not { } tap)
        {
            Log.Warning($"{this}: the hand and tap images must both be set; the tutorial hand does not play.");
            return;
        }

        ResetImages(hand, tap);
        var s = Tween.Sequence(Scene);
        FillSequence(s, hand, tap);
        s.SetLoops(-1, LoopType.Restart);
        s.SetLink(Object);
        s.Play();
        _tutorialSequence = s;
    }

    protected override void OnDisabled() => KillSequence();

    /// <summary>
    /// The usual start state: both images at scale 1 and the ring transparent; with <paramref name="centre"/> both at
    /// the widget's centre, with <paramref name="hideHand"/> the hand transparent too.
    /// </summary>
    protected static void ResetHand(Image hand, Image tap, bool centre = false, bool hideHand = false)
    {
        if (centre)
        {
            Center(hand);
            Center(tap);
        }

        SetScale(hand, 1f);
        SetScale(tap, 1f);
        SetAlpha(tap, 0f);
        if (hideHand)
        {
            SetAlpha(hand, 0f);
        }
    }

    /// <summary>
    /// The loop's first step, at once: the ring transparent at scale 1 (and with <paramref name="showHand"/> the hand
    /// opaque).
    /// </summary>
    protected static void RestRing(Sequence s, Image hand, Image tap, bool showHand = false)
    {
        var first = showHand ? s.Append(Alpha(hand, 1f, 0f)).Join(Alpha(tap, 0f, 0f)) : s.Append(Alpha(tap, 0f, 0f));
        first.Join(Scale(tap, 1f, 0f));
    }

    /// <summary>The press: the hand shrinks to 0.8 while the ring fades in, over <paramref name="duration"/>.</summary>
    protected static void Press(Sequence s, Image hand, Image tap, float duration) =>
        s.Append(Scale(hand, 0.8f, duration)).Join(Alpha(tap, 1f, duration, Ease.InCubic));

    /// <summary>The lift: the hand grows back to 1 while the ring fades out, over <paramref name="duration"/>.</summary>
    protected static void Lift(Sequence s, Image hand, Image tap, float duration) =>
        s.Append(Scale(hand, 1f, duration)).Join(Alpha(tap, 0f, duration, Ease.InCubic));

    /// <summary>A tween of <paramref name="image"/>'s alpha (a fade, or a set when <paramref name="duration"/> is 0).</summary>
    protected static Tween Alpha(Image image, float alpha, float duration, Ease ease = Tween.DefaultEase) =>
        Utilities.DOColorAlpha(image, alpha, duration).SetEase(ease);

    /// <summary>A tween of <paramref name="image"/>'s scale on all three axes.</summary>
    protected static Tween Scale(Image image, float scale, float duration, Ease ease = Tween.DefaultEase) =>
        image.Transform.TweenScale(scale, duration).SetEase(ease);

    /// <summary>A tween of <paramref name="image"/>'s local position (canvas units, the widget's space).</summary>
    protected static Tween Move(Image image, Vector3 to, float duration, Ease ease = Tween.DefaultEase) =>
        image.Transform.TweenLocalMove(to, duration).SetEase(ease);

    /// <summary>The direction of <paramref name="degrees"/>, counter-clockwise from +x, times <paramref name="distance"/>, at depth z.</summary>
    protected static Vector3 Along(float degrees, float distance, float z)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a) * distance, MathF.Sin(a) * distance, z);
    }

    private void KillSequence()
    {
        if (_tutorialSequence.IsActive)
        {
            _tutorialSequence.Kill(false);
        }

        _tutorialSequence = default;
    }
}
