using System.Collections;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

/// <summary>A running waiting routine on a host component.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly RoutineState state = new();
    private object? waiting;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine until it waits or ends. Returns false once it has ended.</summary>
    internal bool Advance(Scene scene)
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Unhandled(e, $"Routine on {Host} failed");
                IsRunning = false;
                return false;
            }

            if (!IsRunning)
            {
                return false;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            var y = top.Current;
            if (y is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            state.YieldFrame = scene.Time.FrameCount;
            waiting = y;
            if (y is WaitInstruction w)
            {
                w.Begin(scene, state);
            }

            return true;
        }

        IsRunning = false;
        return false;
    }

    internal bool IsReady(Scene scene) => waiting switch
    {
        null => scene.Time.FrameCount > state.YieldFrame,
        WaitInstruction w => w.IsDone(scene, state),
        Routine r => !r.IsRunning,
        _ => scene.Time.FrameCount > state.YieldFrame,
    };
}
