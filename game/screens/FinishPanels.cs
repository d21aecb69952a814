using System.Numerics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.FeedbackEffects;

namespace KitchenFling.Game.Screens;

/// <summary>
/// A finish screen whose emoji plays an endless loop while the screen is shown, and rests at its start pose (its
/// position on creation, upright, at scale 1) while it is hidden; its one button leaves the finished run. With
/// reduced motion on the loop's bounce is smaller.
/// </summary>
public abstract class EmojiLoopPanel : UIPanel
{
    public Image emojiImage = null!;

    /// <summary>The running emoji loop, or none.</summary>
    public Sequence? _emojiSequence;

    /// <summary>The emoji's local position on creation (canvas units in its parent rectangle).</summary>
    public Vector3 _emojiStartPos;

    /// <summary>Share of the full bounce the emoji's loop uses with reduced motion on (of the rise, the turn and the swell).</summary>
    public const float ReducedBounce = 0.25f;

    /// <summary>The button that leaves the finished run for the menu.</summary>
    protected abstract Button LeaveButton { get; }

    /// <summary>What a click on <see cref="LeaveButton"/> does.</summary>
    protected abstract void OnLeaveClicked();

    /// <summary>
    /// One round of the emoji's loop, built from its rest pose at <see cref="_emojiStartPos"/> (not yet playing);
    /// <paramref name="bounce"/> scales how far it rises, turns and swells (1 in full, <see cref="ReducedBounce"/> with reduced motion).
    /// </summary>
    protected abstract Sequence BuildEmojiRound(Transform emoji, float bounce);

    /// <summary>The bounce of the loop as the settings ask for it now.</summary>
    protected float CurrentBounce => GameManager?.IsReducedMotionEnabled == true ? ReducedBounce : 1f;

    protected override void OnCreate()
    {
        _emojiStartPos = emojiImage.Transform.LocalPosition;
        LeaveButton.OnClick += OnLeaveClicked;
    }

    protected override void OnDestroyed() => LeaveButton.OnClick -= OnLeaveClicked;

    protected override void OnShowPanel()
    {
        base.OnShowPanel();

        // Shown again without a hide in between (the screen manager always hides first): the old loop must not
        // keep running unseen beside the new one.
        _emojiSequence?.Kill();
        var emoji = emojiImage.Transform;
        ResetEmoji();
        _emojiSequence = BuildEmojiRound(emoji, CurrentBounce).SetLoops(-1, LoopType.Restart).Play();
    }

    protected override void OnHidePanel()
    {
        base.OnHidePanel();
        _emojiSequence?.Kill();
        _emojiSequence = null;
        ResetEmoji();
    }

    private void ResetEmoji()
    {
        var emoji = emojiImage.Transform;
        emoji.LocalPosition = _emojiStartPos;
        emoji.LocalRotation = Quaternion.Identity;
        emoji.LocalScale = Vector3.One;
    }
}

/// <summary>
/// The success screen: an emoji bounces, turns and swells in an endless loop while it is shown, confetti is fired,
/// and the done button leaves the run for the menu with the next level.
/// </summary>
public sealed class FinishSuccessPanel : EmojiLoopPanel
{
    public Button doneButton = null!;

    public UIParticleEffect confettiEffect = null!;

    /// <summary>The done button: leaves the finished run for the menu.</summary>
    public void DoneButtonClicked() => GameManager?.FullyFinishGameplay();

    protected override Button LeaveButton => doneButton;

    protected override void OnLeaveClicked() => DoneButtonClicked();

    protected override Sequence BuildEmojiRound(Transform emoji, float bounce) => Tween.Sequence(Scene)
        .Append(emoji.TweenLocalMoveY(_emojiStartPos.Y + (100f * bounce), 0.5f).SetEase(Ease.InOutQuad))
        .Append(emoji.TweenPunchRotation(new Vector3(0f, 0f, 30f * bounce), 1.0f, 7, 1f))
        .Insert(0.5f, emoji.TweenScale(1f + (0.3f * bounce), 0.5f))
        .Insert(1.0f, emoji.TweenScale(1f, 0.5f))
        .Append(emoji.TweenLocalMoveY(_emojiStartPos.Y, 0.5f).SetEase(Ease.InOutQuad));

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        confettiEffect.Play();
    }

    protected override void OnHidePanel()
    {
        base.OnHidePanel();
        confettiEffect.Stop();
    }
}

/// <summary>
/// The failure screen: an emoji floats up and down in an endless loop while it is shown, and the retry button
/// leaves the run for the menu, where the same level is built again.
/// </summary>
public sealed class FinishFailPanel : EmojiLoopPanel
{
    public Button retryButton = null!;

    /// <summary>The retry button: back to the menu with the same level.</summary>
    public void RetryButtonClicked() => GameManager?.FullyFinishGameplay();

    protected override Button LeaveButton => retryButton;

    protected override void OnLeaveClicked() => RetryButtonClicked();

    protected override Sequence BuildEmojiRound(Transform emoji, float bounce) => Tween.Sequence(Scene)
        .Append(emoji.TweenLocalMoveY(_emojiStartPos.Y + (100f * bounce), 1.5f).SetEase(Ease.InOutQuad))
        .Append(emoji.TweenLocalMoveY(_emojiStartPos.Y, 1.5f).SetEase(Ease.InOutQuad));
}
