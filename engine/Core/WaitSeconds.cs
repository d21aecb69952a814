namespace Tovenrik.Runtime;

/// <summary>Waits for seconds of scaled time; held while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;

    internal override void Begin(Scene scene, RoutineState state) => state.Target = scene.Time.TotalTime + Seconds;

    internal override bool IsDone(Scene scene, RoutineState state) =>
        scene.Time.FrameCount > state.YieldFrame && scene.Time.TotalTime >= state.Target - 1e-7;
}
