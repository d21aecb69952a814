using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// A short message to the user: fades in over 0.4 s, stays 1 s and fades out over 0.6 s (unscaled time). It never takes
/// the pointer.
/// </summary>
public sealed class InfoDialogPanel : Component
{
    public const float ShowMessageFadeInDuration = 0.4f;
    public const float ShowMessageStayDuration = 1.0f;
    public const float ShowMessageFadeOutDuration = 0.6f;

    public CanvasGroup? infoMessagePanel;
    public TextElement? infoMessageText;

    /// <summary>
    /// Unscaled start time of the latest message. A negative value means none was shown yet, so
    /// OnUpdate leaves the opacity alone; it is not reset after a fade, and later frames simply
    /// keep writing 0.
    /// </summary>
    private double _showMessageTime = -1;

    public bool IsInitialized { get; private set; }

    public Settings? Settings { get; private set; }

    /// <summary>The current message, or the empty text.</summary>
    public string Message => infoMessageText?.Text ?? string.Empty;

    /// <summary>The message's opacity at unscaled time <paramref name="t"/> seconds after it was shown.</summary>
    public static float OpacityAt(double t)
    {
        if (t < 0)
        {
            return 0f;
        }

        if (t < ShowMessageFadeInDuration)
        {
            return (float)(t / ShowMessageFadeInDuration);
        }

        if (t < ShowMessageFadeInDuration + ShowMessageStayDuration)
        {
            return 1f;
        }

        if (t < ShowMessageFadeInDuration + ShowMessageStayDuration + ShowMessageFadeOutDuration)
        {
            // At t = 1.7 s, 0.3 s of the 0.6 s fade have passed, which gives 0.5. The clamp keeps
            // rounding in the mixed float and double arithmetic from leaving the range 0 to 1.
            return 1f - Math.Clamp((float)((t - ShowMessageFadeInDuration - ShowMessageStayDuration) / ShowMessageFadeOutDuration), 0f, 1f);
        }

        return 0f;
    }

    /// <summary>Stores the settings and places the message at <see cref="Settings.InfoDialogVerticalPosition"/> (0 bottom, 1 top).</summary>
    public void Initialize(Settings settings)
    {
        Settings = settings;
        // Without a group or rectangle the placement is skipped, yet the panel still counts as
        // initialized.
        if (infoMessagePanel?.GetComponent<UIRect>() is { } rect)
        {
            var y = settings.InfoDialogVerticalPosition;
            // Equal Y anchors tie the panel to one height of its parent, and the zero offset puts
            // it exactly there; the X values are kept.
            rect.AnchorMin = new Vector2(rect.AnchorMin.X, y);
            rect.AnchorMax = new Vector2(rect.AnchorMax.X, y);
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, 0f);
        }

        IsInitialized = true;
    }

    /// <summary>Shows <paramref name="message"/>, restarting the fade.</summary>
    public void ShowInfoMessage(string message)
    {
        if (!IsInitialized)
        {
            Log.Error("Info Dialog Panel not initialized. Canceling show info message request.");
            return;
        }

        _showMessageTime = Scene.Time.UnscaledTotalTime;
        // Hides the panel before the text changes, so a message that replaces a visible one does
        // not appear at the old opacity.
        SetOpacity(0f);
        if (infoMessageText is not null)
        {
            infoMessageText.Text = message;
        }
    }

    protected override void OnCreate() => SetOpacity(0f);

    protected override void OnUpdate()
    {
        if (_showMessageTime >= 0)
        {
            SetOpacity(OpacityAt(Scene.Time.UnscaledTotalTime - _showMessageTime));
        }
    }

    private void SetOpacity(float alpha)
    {
        if (infoMessagePanel is not null)
        {
            infoMessagePanel.Alpha = alpha;
        }
    }
}
