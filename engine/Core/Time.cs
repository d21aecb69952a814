using System.Diagnostics;

namespace Tovenrik.Runtime;

/// <summary>A monotonic clock in seconds; the main loop reads it once per frame.</summary>
public interface IFrameClock
{
    double Seconds { get; }
}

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

/// <summary>The machine's monotonic frame clock (the wall clock is <see cref="TimeProvider.System"/>).</summary>
public sealed class SystemClock : IFrameClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
}

/// <summary>
/// Cuts scaled frame time into fixed physics steps. Time left over is carried to the next frame;
/// when more than <see cref="MaxSteps"/> steps are owed, only that many are taken and the rest is dropped,
/// so a stall slows the game down instead of firing a burst of steps.
/// </summary>
public sealed class FixedStepper
{
    private const double Epsilon = 1e-9;

    public FixedStepper(double step = 0.02, int maxSteps = 8)
    {
        Step = step;
        MaxSteps = maxSteps;
    }

    /// <summary>Length of one step in seconds of scaled time.</summary>
    public double Step { get; set; }

    public int MaxSteps { get; set; }

    /// <summary>Scaled time owed but not yet stepped, in seconds (always below one step).</summary>
    public double Accumulator { get; private set; }

    /// <summary>Adds <paramref name="scaledDelta"/> and returns how many steps to take now.</summary>
    public int Advance(double scaledDelta)
    {
        if (scaledDelta > 0 && double.IsFinite(scaledDelta))
        {
            Accumulator += scaledDelta;
        }

        var n = (int)Math.Floor((Accumulator + Epsilon) / Step);
        if (n <= 0)
        {
            return 0;
        }

        if (n > MaxSteps)
        {
            Accumulator = 0;
            return MaxSteps;
        }

        Accumulator = Math.Max(0, Accumulator - (n * Step));
        if (Accumulator < Epsilon)
        {
            Accumulator = 0;
        }

        return n;
    }

    public void Reset() => Accumulator = 0;
}

/// <summary>
/// The scene's time. Scaled values follow <see cref="TimeScale"/>; unscaled ones are real time.
/// All values are seconds.
/// </summary>
public sealed class FrameTime
{
    private float timeScale = 1f;

    internal FrameTime()
    {
    }

    /// <summary>Scaled seconds since the last frame; inside a physics step, the fixed step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : ScaledDelta;

    /// <summary>Scaled seconds since the last frame, also inside a physics step.</summary>
    public float ScaledDelta { get; private set; }

    /// <summary>Real seconds since the last frame, clamped to <see cref="MaxDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public double TotalTime { get; private set; }

    /// <summary>Real seconds since the scene started.</summary>
    public double UnscaledTotalTime { get; private set; }

    /// <summary>Multiplier of scaled time; 0 stops scaled time, physics and scaled waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || !float.IsFinite(value) ? 0 : value;
    }

    /// <summary>Frames begun since the scene started (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Length of one physics step in scaled seconds (default 0.02).</summary>
    public float FixedDeltaTime
    {
        get => (float)Stepper.Step;
        set => Stepper.Step = value;
    }

    /// <summary>Longest real frame the clock accepts; longer ones are clamped.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;

    public FixedStepper Stepper { get; } = new();

    /// <summary>How far the frame is between the last physics step and the next, 0..1, for drawing.</summary>
    public float PhysicsInterpolation => (float)Math.Clamp(Stepper.Accumulator / Stepper.Step, 0, 1);

    /// <summary>True while physics-step calls and physics messages run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Physics steps taken in the current frame.</summary>
    public int PhysicsStepsThisFrame { get; internal set; }

    /// <summary>Frame rate the game asks for; -1 for the platform default. The window backend honours it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(double unscaledDelta)
    {
        if (!double.IsFinite(unscaledDelta) || unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }

        var u = (float)Math.Min(unscaledDelta, MaxDeltaTime);
        UnscaledDeltaTime = u;
        ScaledDelta = u * timeScale;
        UnscaledTotalTime += u;
        TotalTime += ScaledDelta;
        FrameCount++;
    }
}
