namespace Tovenrik.Runtime;

/// <summary>
/// The scene's time. Scaled values follow <see cref="TimeScale"/>; unscaled ones are real time.
/// All values are seconds.
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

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
        get => _timeScale;
        set => _timeScale = value < 0 || !float.IsFinite(value) ? 0 : value;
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
        ScaledDelta = u * _timeScale;
        UnscaledTotalTime += u;
        TotalTime += ScaledDelta;
        FrameCount++;
    }
}
