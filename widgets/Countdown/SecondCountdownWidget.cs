
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace Tovenrik.Widgets.Countdown;

/// <summary>
/// What the second countdowns (<see cref="CountdownClockWidget"/>, <see cref="CountdownTextWidget"/>) share: the
/// countdown itself on the scene's scaled time (it stops while the game is paused), the whole seconds written only when
/// they change, and the warning settings with their colour pulse.
/// </summary>
/// <remarks>Steps after all per-frame calls: time left, then the display, then the warning, then the finish.</remarks>
public abstract class SecondCountdownWidget : Component
{
    /// <summary>Pulse the warning in the last seconds.</summary>
    public bool useWarning = false;

    /// <summary>Seconds left at which the warning starts.</summary>
    public float warningDuration = 3f;

    /// <summary>The warning colour (opaque red by default).</summary>
    public Color warningColor = new(1f, 0f, 0f, 1f);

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

    /// <summary>
    /// On its first frame the widget takes up displays and a format set after it was added to a live object (its
    /// creation ran before them) and writes the time shown again, so what shows follows its fields from the start.
    /// </summary>
    protected override void OnStart()
    {
        TakeUpDisplays();
        if (!IsCountdownActive)
        {
            _preFormatedTotalSeconds = -1;
            FormatTime(TimeLeftClamped);
        }
    }

    /// <summary>Takes up displays that were not set yet at creation (their original colours, their first look).</summary>
    protected virtual void TakeUpDisplays()
    {
    }

    protected override void OnLateUpdate()
    {
        if (!IsCountdownActive)
        {
            return;
        }

        TimeLeft = (float)(_countdownFinishTime - Scene.Time.TotalTime);
        TimeLeftClamped = MathF.Max(TimeLeft, 0f);
        ShowTimeLeft(TimeLeft);
        FormatTime(TimeLeftClamped);
        if (useWarning)
        {
            ShowWarning(TimeLeftClamped);
        }

        if (TimeLeft <= 0f)
        {
            IsCountdownActive = false;
            OnCountdownFinished?.Invoke();
        }
    }

    /// <summary>Writes the whole seconds of <paramref name="timeLeft"/> (rounded up) when they differ from those shown.</summary>
    protected void FormatTime(float timeLeft)
    {
        var s = (int)MathF.Ceiling(timeLeft);
        if (s == _preFormatedTotalSeconds)
        {
            return;
        }

        _preFormatedTotalSeconds = s;
        WriteSeconds(s);
    }

    /// <summary>Shows <paramref name="seconds"/> whole seconds left.</summary>
    protected abstract void WriteSeconds(int seconds);

    /// <summary>Called each active frame before the seconds are written, with the unclamped seconds left.</summary>
    protected virtual void ShowTimeLeft(float timeLeft)
    {
    }

    /// <summary>Called each active frame while <see cref="useWarning"/> is on, with the clamped seconds left.</summary>
    protected abstract void ShowWarning(float timeLeft);

    /// <summary>
    /// <paramref name="original"/> before the warning starts, <see cref="warningColor"/> at 0, and in between blended
    /// towards the warning colour by the pulse.
    /// </summary>
    protected Color WarningColor(Color original, float timeLeft) =>
        timeLeft > warningDuration ? original
        : WidgetMath.Approximately(timeLeft, 0f) ? warningColor
        : Color.Lerp(original, warningColor, WarningPulse.Strength(timeLeft));
}
