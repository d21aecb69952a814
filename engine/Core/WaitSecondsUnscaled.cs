/*
 * Stores an unscaled-time deadline in the routine's state at Begin, which IsDone then compares
 * with the clock.
 */
namespace Tovenrik.Runtime;

/// <summary>Waits for seconds of real (unscaled) time.</summary>
public sealed class WaitSecondsUnscaled(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;

    internal override void Begin(Scene scene, RoutineState state) => state.Target = scene.Time.UnscaledTotalTime + Seconds;

    /// <summary>
    /// Zero or negative seconds still wait for a frame after the yield.
    /// </summary>
    internal override bool IsDone(Scene scene, RoutineState state) =>
        scene.Time.FrameCount > state.YieldFrame && scene.Time.UnscaledTotalTime >= state.Target - 1e-7;
}
