namespace Tovenrik.Runtime;

/// <summary>A wait that a routine yields. Plain <c>yield return null</c> waits for the next frame.</summary>
public abstract class WaitInstruction
{
    internal abstract bool IsDone(Scene scene, RoutineState state);

    internal virtual void Begin(Scene scene, RoutineState state)
    {
    }
}
