using System.Numerics;
using KitchenFling.Engine;
using KitchenFling.Engine.UI;

namespace Tovenrik.Widgets;

/// <summary>
/// Counts seconds down as the text of the text element on the same object, in one of five formats. With
/// <see cref="useWarning"/> the text pulses towards <see cref="warningColor"/> and <see cref="warningScale"/> times its
/// size once per second in the last <see cref="warningDuration"/> seconds.
/// </summary>
/// <remarks>Runs on the scene's scaled time and steps after all per-frame calls.</remarks>
public sealed class CountdownTextWidget : Component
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

    /// <summary>Pulse the warning in the last seconds.</summary>
    public bool useWarning = false;

    /// <summary>Seconds left at which the warning starts.</summary>
    public float warningDuration = 3f;

    /// <summary>The warning colour.</summary>
    public Color warningColor = new(1f, 0f, 0f, 1f);

    /// <summary>Size of the text at the pulse's peak, relative to its original scale.</summary>
    public float warningScale = 1.4f;

    private TextElement? _text;
    private Color _originalColor = Color.White;
    private Vector3 _originalScale = Vector3.One;
    private double _countdownFinishTime;
    private int _preFormatedTotalSeconds = -1;

    /// <summary>Raised once when a countdown reaches 0.</summary>
    public event Action? OnCountdownFinished;

    /// <summary>True from <see cref="StartCountdown"/> until the time is up.</summary>
    public bool IsCountdownActive { get; private set; }

    /// <summary>The length of the countdown, seconds.</summary>
    public float DurationInSeconds { get; private set; }

    /// <summary>Seconds left; below 0 on the frame the countdown ends late.</summary>
    public float TimeLeft { get; private set; }

    /// <summary>Seconds left, never below 0.</summary>
    public float TimeLeftClamped { get; private set; }

    /// <summary>Counts <paramref name="durationInSeconds"/> scaled seconds down from now.</summary>
    public void StartCountdown(float durationInSeconds)
    {
        TimeLeft = TimeLeftClamped = DurationInSeconds = durationInSeconds;
        IsCountdownActive = true;
        _preFormatedTotalSeconds = -1;
        _countdownFinishTime = Scene.Time.TotalTime + durationInSeconds;
    }

    protected override void OnCreate()
    {
        _text = GetComponent<TextElement>();
        _originalColor = _text?.Color ?? Color.White;
        _originalScale = Transform.LocalScale;
        FormatTime(0f);
    }

    protected override void OnLateUpdate()
    {
        if (!IsCountdownActive)
        {
            return;
        }

        TimeLeft = (float)(_countdownFinishTime - Scene.Time.TotalTime);
        TimeLeftClamped = MathF.Max(TimeLeft, 0f);
        FormatTime(TimeLeftClamped);
        UpdateWarning(TimeLeftClamped);
        if (TimeLeft <= 0f)
        {
            IsCountdownActive = false;
            OnCountdownFinished?.Invoke();
        }
    }

    private void FormatTime(float timeLeft)
    {
        var s = (int)MathF.Ceiling(timeLeft);
        if (s == _preFormatedTotalSeconds)
        {
            return;
        }

        _preFormatedTotalSeconds = s;
        if (_text is not null)
        {
            _text.Text = CountdownTexts.Format((int)timerFormat, s);
        }
    }

    private void UpdateWarning(float t)
    {
        if (!useWarning)
        {
            return;
        }

        Color color;
        Vector3 scale;
        if (t > warningDuration)
        {
            color = _originalColor;
            scale = _originalScale;
        }
        else
        {
            var p = WarningPulse.Strength(t);
            color = WidgetMath.Approximately(t, 0f) ? warningColor : Color.Lerp(_originalColor, warningColor, p);
            scale = Vector3.Lerp(_originalScale, _originalScale * warningScale, WidgetMath.Clamp01(p));
        }

        if (_text is not null)
        {
            _text.Color = color;
        }

        Transform.LocalScale = scale;
    }
}
