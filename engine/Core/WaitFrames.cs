namespace Tovenrik.Runtime;

/// <summary>Waits for <c>Count</c> frames (1 = the next frame).</summary>
public sealed class WaitFrames(int count) : WaitInstruction
{
    public int Count { get; } = Math.Max(1, count);

    internal override bool IsDone(Scene scene, RoutineState state) => scene.Time.FrameCount >= state.YieldFrame + Count;
}
