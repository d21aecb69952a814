namespace Tovenrik.Runtime;

/// <summary>A monotonic clock in seconds; the main loop reads it once per frame.</summary>
public interface IFrameClock
{
    double Seconds { get; }
}
