/*
 * Keeps three countdowns cycling and starts a wall-clock one a single time. OnStart starts them
 * and subscribes to their finish events; the handlers do no restarting themselves but store a due
 * time in scene seconds. OnUpdate compares those times with the scene clock and restarts whatever
 * is due. A widget property left null is skipped, so a page may set just some of them.
 */
using System.Globalization;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Countdown;

namespace KitchenFling.Demos.Gallery;

/// <summary>Starts the countdown page's countdowns and starts each again a moment after it ends.</summary>
public sealed class CountdownPageDriver : Component
{
    /// <summary>
    /// A negative value means no restart is pending; otherwise this is the scene time at which the
    /// restart falls due.
    /// </summary>
    private double _restartClockAt = -1;
    private double _restartTextAt = -1;
    private double _restartSequenceAt = -1;

    /// <summary>The radial clock.</summary>
    public CountdownClockWidget? Clock { get; set; }

    /// <summary>The text countdown.</summary>
    public CountdownTextWidget? Text { get; set; }

    /// <summary>The wall-clock countdown.</summary>
    public CountdownRealClockWidget? Wall { get; set; }

    /// <summary>Shows the wall-clock end time.</summary>
    public TextElement? WallNote { get; set; }

    /// <summary>The picture sequence.</summary>
    public CountdownImageWidget? Sequence { get; set; }

    /// <summary>Starts the clock's ten seconds again.</summary>
    public void RestartClock() => Clock?.StartCountdown(10f);

    /// <summary>Starts the picture sequence again.</summary>
    public void RestartSequence() => Sequence?.StartCountdown(false);

    protected override void OnStart()
    {
        RestartClock();
        Text?.StartCountdown(75f);
        RestartSequence();
        if (Wall is not null)
        {
            var now = Wall.LocalNow;
            var end = now.AddHours(2.5);
            // The end lies 2.5 h ahead of a 3 h wait, so the countdown opens with half an hour,
            // one sixth, already gone.
            Wall.StartCountdown(end, TimeSpan.FromHours(3));
            if (WallNote is not null)
            {
                WallNote.Text = string.Create(CultureInfo.InvariantCulture, $"until {end:HH:mm} (of a 3 h wait)");
            }
        }

        if (Clock is not null)
        {
            // A finish at scene time 12.0 stores 13.5, and the first update at or after that
            // restarts the clock.
            Clock.OnCountdownFinished += () => _restartClockAt = Scene.Time.TotalTime + 1.5;
        }

        if (Text is not null)
        {
            Text.OnCountdownFinished += () => _restartTextAt = Scene.Time.TotalTime + 1.5;
        }

        if (Sequence is not null)
        {
            Sequence.OnCountdownFinished += () => _restartSequenceAt = Scene.Time.TotalTime + 1.5;
        }
    }

    protected override void OnUpdate()
    {
        var now = Scene.Time.TotalTime;
        if (_restartClockAt >= 0 && now >= _restartClockAt)
        {
            // Cleared before the restart so the branch runs once per finish, not on each later
            // frame.
            _restartClockAt = -1;
            RestartClock();
        }

        if (_restartTextAt >= 0 && now >= _restartTextAt)
        {
            _restartTextAt = -1;
            Text?.StartCountdown(75f);
        }

        // Unlike the other two, this restart also waits until the sequence reports itself
        // inactive; until then the due time stays set and the test repeats next frame.
        if (_restartSequenceAt >= 0 && now >= _restartSequenceAt && Sequence is { IsCountdownActive: false })
        {
            _restartSequenceAt = -1;
            RestartSequence();
        }
    }
}
