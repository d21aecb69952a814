using System.Numerics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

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
