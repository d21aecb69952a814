using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace Tovenrik.Widgets.Countdown;

/// <summary>
/// Counts seconds down as the text of the text element on the same object, in one of five formats. With
/// <see cref="SecondCountdownWidget.useWarning"/> the text pulses towards <see cref="SecondCountdownWidget.warningColor"/>
/// and <see cref="warningScale"/> times its size once per second in the last
/// <see cref="SecondCountdownWidget.warningDuration"/> seconds.
/// </summary>
/// <remarks>Runs on the scene's scaled time and steps after all per-frame calls.</remarks>
public sealed class CountdownTextWidget : SecondCountdownWidget
{
    /// <summary>How the time left is written.</summary>
    public enum TimerFormat
    {
        /// <summary>Seconds: "65", "5".</summary>
        SecondMinDigit = 0,

        /// <summary>Seconds, at least two digits: "65", "05".</summary>
        SecondTwoDigit = 1,

        /// <summary>Seconds, at least three digits: "065".</summary>
        SecondThreeDigit = 2,

        /// <summary>Minutes and two-digit seconds: "1:05".</summary>
        MinuteMinDigitSecondTwoDigit = 3,

        /// <summary>Two-digit minutes and seconds: "01:05".</summary>
        MinuteTwoDigitSecondTwoDigit = 4,
    }

    /// <summary>How the time left is written.</summary>
    public TimerFormat timerFormat = TimerFormat.SecondMinDigit;

    /// <summary>Size of the text at the pulse's peak, relative to its original scale.</summary>
    public float warningScale = 1.4f;

    private TextElement? _text;
    private Color _originalColor = Color.White;
    private Vector3 _originalScale = Vector3.One;

    protected override void OnCreate()
    {
        _text = GetComponent<TextElement>();
        _originalColor = _text?.Color ?? Color.White;
        _originalScale = Transform.LocalScale;
        FormatTime(0f);
    }

    /// <inheritdoc />
    protected override void TakeUpDisplays()
    {
        if (_text is null && GetComponent<TextElement>() is { } text)
        {
            _text = text;
            _originalColor = text.Color;
        }
    }

    protected override void WriteSeconds(int seconds)
    {
        if (_text is not null)
        {
            _text.Text = CountdownTexts.Format((int)timerFormat, seconds);
        }
    }

    protected override void ShowWarning(float timeLeft)
    {
        if (_text is not null)
        {
            _text.Color = WarningColor(_originalColor, timeLeft);
        }

        Transform.LocalScale = timeLeft > warningDuration
            ? _originalScale
            : Vector3.Lerp(_originalScale, _originalScale * warningScale, WidgetMath.Clamp01(WarningPulse.Strength(timeLeft)));
    }
}
