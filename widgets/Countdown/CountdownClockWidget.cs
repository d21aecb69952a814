using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace Tovenrik.Widgets.Countdown;

/// <summary>
/// Counts seconds down on a fill (radial or linear: the image's own fill settings) and a number. With
/// <see cref="SecondCountdownWidget.useWarning"/> the text and the fill pulse towards
/// <see cref="SecondCountdownWidget.warningColor"/> once per second in the last
/// <see cref="SecondCountdownWidget.warningDuration"/> seconds, strongest at each half second.
/// </summary>
/// <remarks>Runs on the scene's scaled time (it stops while the game is paused) and steps after all per-frame calls.</remarks>
public sealed class CountdownClockWidget : SecondCountdownWidget
{
    /// <summary>How the seconds are written.</summary>
    public enum TimerFormat
    {
        /// <summary>"5".</summary>
        SecondMinDigit = 0,

        /// <summary>"05".</summary>
        SecondTwoDigit = 1,

        /// <summary>"005".</summary>
        SecondThreeDigit = 2,
    }

    /// <summary>The fill that empties as time runs out.</summary>
    public Image? fillImage;

    /// <summary>Shows the seconds left.</summary>
    public TextElement? timerText;

    /// <summary>How the seconds are written.</summary>
    public TimerFormat timerFormat = TimerFormat.SecondMinDigit;

    private Color _originalFillColor = Color.White;
    private Color _originalTextColor = Color.White;

    private bool _fillTaken;
    private bool _textTaken;

    protected override void OnCreate()
    {
        TakeUpDisplays();
        FormatTime(0f);
    }

    /// <inheritdoc />
    protected override void TakeUpDisplays()
    {
        if (!_fillTaken && fillImage is not null)
        {
            _fillTaken = true;
            _originalFillColor = fillImage.Color;
            if (!IsCountdownActive)
            {
                fillImage.FillAmount = 0f;
            }
        }

        if (!_textTaken && timerText is not null)
        {
            _textTaken = true;
            _originalTextColor = timerText.Color;
        }
    }

    protected override void ShowTimeLeft(float timeLeft)
    {
        if (fillImage is not null)
        {
            fillImage.FillAmount = DurationInSeconds > 0f ? WidgetMath.Clamp01(timeLeft / DurationInSeconds) : 0f;
        }
    }

    protected override void WriteSeconds(int seconds)
    {
        if (timerText is not null)
        {
            timerText.Text = CountdownTexts.Format(timerFormat is >= TimerFormat.SecondMinDigit and <= TimerFormat.SecondThreeDigit ? (int)timerFormat : -1, seconds);
        }
    }

    protected override void ShowWarning(float timeLeft)
    {
        if (timerText is not null)
        {
            timerText.Color = WarningColor(_originalTextColor, timeLeft);
        }

        if (fillImage is not null)
        {
            fillImage.Color = WarningColor(_originalFillColor, timeLeft);
        }
    }
}
