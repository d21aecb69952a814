/*
 * Polls the condition only after the yield frame, finishing at its first false result.
 */
namespace Tovenrik.Runtime;

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    internal override bool IsDone(Scene scene, RoutineState state) => scene.Time.FrameCount > state.YieldFrame && !condition();
}
