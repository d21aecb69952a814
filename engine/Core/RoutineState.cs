/*
 * Holds one routine's wait data: the frame of its last yield and the time a timed wait ends.
 */
namespace Tovenrik.Runtime;

internal sealed class RoutineState
{
    public int YieldFrame;
    public double Target;
}
