using System.Numerics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.FeedbackEffects;

namespace KitchenFling.Game.Screens;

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
