using System.Globalization;

namespace Tovenrik.Runtime.Hosting;

/// <summary>A named step of a headless run (<see cref="HeadlessDriver.StepUntil"/>) that did not come true in time.</summary>
public sealed class StepTimeoutException : Exception
{
    /// <summary>The step <paramref name="step"/> gave up at <paramref name="frame"/>, <paramref name="seconds"/> of unscaled time, after <paramref name="maxSeconds"/>.</summary>
    public StepTimeoutException(string step, int frame, double seconds, double maxSeconds, string? state)
        : base(string.Create(
            CultureInfo.InvariantCulture,
            $"Step \"{step}\" did not hold within {maxSeconds} s: frame {frame}, {seconds:0.###} s of unscaled time; state: {state ?? "-"}"))
    {
        Step = step;
        Frame = frame;
    }

    public StepTimeoutException()
        : this("?", 0, 0, 0, null)
    {
    }

    public StepTimeoutException(string message)
        : base(message)
    {
        Step = "?";
    }

    public StepTimeoutException(string message, Exception innerException)
        : base(message, innerException)
    {
        Step = "?";
    }

    /// <summary>The step's name.</summary>
    public string Step { get; } = "?";

    /// <summary>The driver's frame when the step gave up.</summary>
    public int Frame { get; }
}
