namespace Tovenrik.Runtime;

/// <summary>
/// A clock set by hand: tests and headless runs step it. It is a frame clock (seconds from 0) and, as a
/// <see cref="TimeProvider"/>, the wall clock (UTC dates) that moves with it.
/// </summary>
public sealed class ManualClock : TimeProvider, IFrameClock
{
    public ManualClock(DateTime? start = null)
    {
        UtcNow = start ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    }

    public double Seconds { get; private set; }

    /// <summary>The wall-clock date (UTC) this clock reports.</summary>
    public DateTime UtcNow { get; set; }

    /// <inheritdoc/>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(UtcNow, DateTimeKind.Utc));

    /// <summary>The frame clock's seconds in ticks of <see cref="TimeProvider.TimestampFrequency"/>.</summary>
    public override long GetTimestamp() => (long)(Seconds * TimestampFrequency);

    /// <summary>Moves both the frame clock and the wall clock forward.</summary>
    public void Advance(double seconds)
    {
        Seconds += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }
}
