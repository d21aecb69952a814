using KitchenFling.Engine;
using KitchenFling.Engine.UI;

namespace Tovenrik.Widgets;

/// <summary>
/// Counts seconds down on a fill (radial or linear: the image's own fill settings) and a number. With
/// <see cref="useWarning"/> the text and the fill pulse towards <see cref="warningColor"/> once per second in the last
/// <see cref="warningDuration"/> seconds, strongest at each half second.
/// </summary>
/// <remarks>Runs on the scene's scaled time (it stops while the game is paused) and steps after all per-frame calls.</remarks>
public sealed class CountdownClockWidget : Component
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

    /// <summary>Pulse the warning colour in the last seconds.</summary>
    public bool useWarning = false;

    /// <summary>Seconds left at which the warning starts.</summary>
    public float warningDuration = 3f;

    /// <summary>The warning colour.</summary>
    public Color warningColor = Color.FromHex("FF0000");

    private Color _originalFillColor = Color.White;
    private Color _originalTextColor = Color.White;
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
        _originalFillColor = fillImage?.Color ?? Color.White;
        _originalTextColor = timerText?.Color ?? Color.White;
        if (fillImage is not null)
        {
            fillImage.FillAmount = 0f;
        }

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
        if (fillImage is not null)
        {
            fillImage.FillAmount = DurationInSeconds > 0f ? WidgetMath.Clamp01(TimeLeft / DurationInSeconds) : 0f;
        }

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
        if (timerText is not null)
        {
            timerText.Text = CountdownTexts.Format(timerFormat is >= TimerFormat.SecondMinDigit and <= TimerFormat.SecondThreeDigit ? (int)timerFormat : -1, s);
        }
    }

    private void UpdateWarning(float t)
    {
        if (!useWarning)
        {
            return;
        }

        Color text;
        Color fill;
        if (t > warningDuration)
        {
            text = _originalTextColor;
            fill = _originalFillColor;
        }
        else if (WidgetMath.Approximately(t, 0f))
        {
            text = fill = warningColor;
        }
        else
        {
            var p = WarningPulse.Strength(t);
            text = Color.Lerp(_originalTextColor, warningColor, p);
            fill = Color.Lerp(_originalFillColor, warningColor, p);
        }

        if (timerText is not null)
        {
            timerText.Color = text;
        }

        if (fillImage is not null)
        {
            fillImage.Color = fill;
        }
    }
}

/// <summary>The countdowns' warning pulse.</summary>
internal static class WarningPulse
{
    /// <summary>sin(frac(t) × π): 0 on whole seconds, 1 at each half second.</summary>
    public static float Strength(float t) => MathF.Sin((t - MathF.Floor(t)) * MathF.PI);
}
