namespace Tovenrik.Runtime;

/// <summary>Waits until a condition holds; checked once per frame from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    internal override bool IsDone(Scene scene, RoutineState state) => scene.Time.FrameCount > state.YieldFrame && condition();
}
