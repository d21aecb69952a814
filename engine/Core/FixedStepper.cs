namespace Tovenrik.Runtime;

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
