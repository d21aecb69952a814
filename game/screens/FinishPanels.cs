using System.Numerics;
using KitchenFling.Engine;
using KitchenFling.Engine.UI;
using Tovenrik.Widgets;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The success screen: an emoji bounces, turns and swells in an endless loop while it is shown, confetti is fired,
/// and the done button leaves the run for the menu with the next level.
/// </summary>
public sealed class FinishSuccessPanel : UIPanel
{
    public Button doneButton = null!;

    public Image emojiImage = null!;

    public UIParticleEffect confettiEffect = null!;

    /// <summary>The running emoji loop, or none.</summary>
    public Sequence? _emojiSequence;

    /// <summary>The emoji's local position on creation (canvas units in its parent rectangle).</summary>
    public Vector3 _emojiStartPos;

    /// <summary>The done button: leaves the finished run for the menu.</summary>
    public void DoneButtonClicked() => GameManager?.FullyFinishGameplay();

    protected override void OnCreate()
    {
        _emojiStartPos = emojiImage.Transform.LocalPosition;
        doneButton.OnClick += DoneButtonClicked;
    }

    protected override void OnDestroyed() => doneButton.OnClick -= DoneButtonClicked;

    protected override void OnShowPanel()
    {
        base.OnShowPanel();

        // Shown again without a hide in between (the screen manager always hides first): the old loop must not
        // keep running unseen beside the new one.
        _emojiSequence?.Kill();
        var emoji = emojiImage.Transform;
        EmojiLoop.Reset(emoji, _emojiStartPos);
        _emojiSequence = Tween.Sequence(Scene)
            .Append(emoji.TweenLocalMoveY(_emojiStartPos.Y + 100f, 0.5f).SetEase(Ease.InOutQuad))
            .Append(emoji.TweenPunchRotation(new Vector3(0f, 0f, 30f), 1.0f, 7, 1f))
            .Insert(0.5f, emoji.TweenScale(1.3f, 0.5f))
            .Insert(1.0f, emoji.TweenScale(1f, 0.5f))
            .Append(emoji.TweenLocalMoveY(_emojiStartPos.Y, 0.5f).SetEase(Ease.InOutQuad))
            .SetLoops(-1, LoopType.Restart)
            .Play();
        confettiEffect.Play();
    }

    protected override void OnHidePanel()
    {
        base.OnHidePanel();
        _emojiSequence?.Kill();
        _emojiSequence = null;
        confettiEffect.Stop();
        EmojiLoop.Reset(emojiImage.Transform, _emojiStartPos);
    }
}

/// <summary>
/// The failure screen: an emoji floats up and down in an endless loop while it is shown, and the retry button
/// leaves the run for the menu, where the same level is built again.
/// </summary>
public sealed class FinishFailPanel : UIPanel
{
    public Button retryButton = null!;

    public Image emojiImage = null!;

    /// <summary>The running emoji loop, or none.</summary>
    public Sequence? _emojiSequence;

    /// <summary>The emoji's local position on creation (canvas units in its parent rectangle).</summary>
    public Vector3 _emojiStartPos;

    /// <summary>The retry button: back to the menu with the same level.</summary>
    public void RetryButtonClicked() => GameManager?.FullyFinishGameplay();

    protected override void OnCreate()
    {
        _emojiStartPos = emojiImage.Transform.LocalPosition;
        retryButton.OnClick += RetryButtonClicked;
    }

    protected override void OnDestroyed() => retryButton.OnClick -= RetryButtonClicked;

    protected override void OnShowPanel()
    {
        base.OnShowPanel();

        // Shown again without a hide in between (the screen manager always hides first): the old loop must not
        // keep running unseen beside the new one.
        _emojiSequence?.Kill();
        var emoji = emojiImage.Transform;
        EmojiLoop.Reset(emoji, _emojiStartPos);
        _emojiSequence = Tween.Sequence(Scene)
            .Append(emoji.TweenLocalMoveY(_emojiStartPos.Y + 100f, 1.5f).SetEase(Ease.InOutQuad))
            .Append(emoji.TweenLocalMoveY(_emojiStartPos.Y, 1.5f).SetEase(Ease.InOutQuad))
            .SetLoops(-1, LoopType.Restart)
            .Play();
    }

    protected override void OnHidePanel()
    {
        base.OnHidePanel();
        _emojiSequence?.Kill();
        _emojiSequence = null;
        EmojiLoop.Reset(emojiImage.Transform, _emojiStartPos);
    }
}

internal static class EmojiLoop
{
    /// <summary>Puts the emoji back at rest: its start position, upright, at scale 1.</summary>
    public static void Reset(Transform emoji, Vector3 startPos)
    {
        emoji.LocalPosition = startPos;
        emoji.LocalRotation = Quaternion.Identity;
        emoji.LocalScale = Vector3.One;
    }
}
