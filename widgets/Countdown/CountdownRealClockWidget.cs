using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Countdown;

/// <summary>
/// Counts down to a wall-clock end time (local date and time) as "hh:mm" and a fill of the time left over the whole
/// wait, for waits that outlast a run of the app. The time is the scene's wall clock (<see cref="Scene.WallClock"/>,
/// UTC) in <see cref="TimeZone"/>; the display changes only when the whole minutes left change.
/// </summary>
/// <remarks>Steps after all per-frame calls. Whole days are not shown: 25 h 10 min left shows "01:10".</remarks>
public sealed class CountdownRealClockWidget : Component
{
    /// <summary>The fill: time left over <see cref="TimePeriod"/> (not clamped; the image clamps it to 0..1).</summary>
    public Image? fillImage;

    /// <summary>Shows the hours and minutes left.</summary>
    public TextElement? timerText;

    private TimeSpan _lastCountdownTimeSpan;

    /// <summary>Raised once when the end time has passed.</summary>
    public event Action? OnCountdownFinished;

    /// <summary>The zone the end time is given in (the machine's own by default).</summary>
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>True from <see cref="StartCountdown"/> until the end time has passed.</summary>
    public bool IsCountdownActive { get; private set; }

    /// <summary>The end of the wait, local date and time.</summary>
    public DateTime EndTime { get; private set; }

    /// <summary>The full length of the wait.</summary>
    public TimeSpan TimePeriod { get; private set; }

    /// <summary>The local date and time now, from the scene's wall clock.</summary>
    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(Scene.WallClock.GetUtcNow().UtcDateTime, DateTimeKind.Utc), TimeZone);

    /// <summary>Counts down to <paramref name="endTime"/> (local), the fill measured against <paramref name="timePeriod"/>.</summary>
    public void StartCountdown(DateTime endTime, TimeSpan timePeriod)
    {
        IsCountdownActive = true;
        EndTime = endTime;
        TimePeriod = timePeriod;
    }

    protected override void OnCreate() => ResetDisplay();

    protected override void OnLateUpdate()
    {
        if (!IsCountdownActive)
        {
            return;
        }

        var remaining = EndTime - LocalNow;
        if (remaining < TimeSpan.Zero)
        {
            ResetDisplay();
            OnCountdownFinished?.Invoke();
            return;
        }

        if (WholeMinutes(remaining) == WholeMinutes(_lastCountdownTimeSpan))
        {
            return;
        }

        _lastCountdownTimeSpan = remaining;
        if (fillImage is not null)
        {
            fillImage.FillAmount = TimePeriod > TimeSpan.Zero ? (float)(remaining / TimePeriod) : 0f;
        }

        if (timerText is not null)
        {
            timerText.Text = CountdownTexts.HourMinute(remaining.Hours, remaining.Minutes);
        }
    }

    private static long WholeMinutes(TimeSpan t) => (long)Math.Floor(t.TotalMinutes);

    // The last shown time is kept: a restart within the same whole minutes keeps the old text until the minute changes.
    private void ResetDisplay()
    {
        if (timerText is not null)
        {
            timerText.Text = "00:00";
        }

        if (fillImage is not null)
        {
            fillImage.FillAmount = 0f;
        }

        IsCountdownActive = false;
    }
}
