using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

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
