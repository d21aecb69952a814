using System.Diagnostics;

namespace Tovenrik.Runtime;

/// <summary>The machine's monotonic frame clock (the wall clock is <see cref="TimeProvider.System"/>).</summary>
public sealed class SystemClock : IFrameClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}
