/*
 * Implements waiting routines: the instructions a body can yield, the routine that runs the body,
 * and the runner that resumes a scene's routines. When a body yields, Routine.Advance notes the
 * frame and calls Begin on a WaitInstruction; on later passes RoutineRunner.Resume asks IsReady,
 * which calls IsDone, and advances the routine once it is true. What a wait must remember lives in
 * the routine's RoutineState and not in the instruction, so one instruction object can serve
 * several routines.
 */
using System.Collections;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

/// <summary>A wait that a routine yields. Plain <c>yield return null</c> waits for the next frame.</summary>
public abstract class WaitInstruction
{
    /// <summary>
    /// Asked by IsReady on each Resume pass until true; it must judge from the scene's clocks and
    /// the given state.
    /// </summary>
    internal abstract bool IsDone(Scene scene, RoutineState state);

    /// <summary>
    /// Called once per yield, after YieldFrame is set; timed waits override it to work out their
    /// Target.
    /// </summary>
    internal virtual void Begin(Scene scene, RoutineState state)
    {
    }
}

/// <summary>Waits for <c>Count</c> frames (1 = the next frame).</summary>
public sealed class WaitFrames(int count) : WaitInstruction
{
    /// <summary>
    /// Counts below 1 are raised to 1, so WaitFrames(0) still waits for the next frame.
    /// </summary>
    public int Count { get; } = Math.Max(1, count);

    /// <summary>
    /// Yielded in frame 10 with a Count of 3, it is done from frame 13 on.
    /// </summary>
    internal override bool IsDone(Scene scene, RoutineState state) => scene.Time.FrameCount >= state.YieldFrame + Count;
}

/// <summary>Waits for seconds of scaled time; held while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;

    internal override void Begin(Scene scene, RoutineState state) => state.Target = scene.Time.TotalTime + Seconds;

    /// <summary>
    /// The frame check makes even WaitSeconds(0) wait for the next frame. The 1e-7 absorbs rounding
    /// in the summed time: a target of 1.5 is met at 1.49999995.
    /// </summary>
    internal override bool IsDone(Scene scene, RoutineState state) =>
        scene.Time.FrameCount > state.YieldFrame && scene.Time.TotalTime >= state.Target - 1e-7;
}

/// <summary>Waits for seconds of real (unscaled) time.</summary>
public sealed class WaitSecondsUnscaled(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;

    /// <summary>
    /// Measured on the unscaled clock, so a time scale of 0 does not hold it.
    /// </summary>
    internal override void Begin(Scene scene, RoutineState state) => state.Target = scene.Time.UnscaledTotalTime + Seconds;

    internal override bool IsDone(Scene scene, RoutineState state) =>
        scene.Time.FrameCount > state.YieldFrame && scene.Time.UnscaledTotalTime >= state.Target - 1e-7;
}

/// <summary>Waits until a condition holds; checked once per frame from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    /// <summary>
    /// The frame check comes first, so the condition is not called in the frame of the yield.
    /// </summary>
    internal override bool IsDone(Scene scene, RoutineState state) => scene.Time.FrameCount > state.YieldFrame && condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    internal override bool IsDone(Scene scene, RoutineState state) => scene.Time.FrameCount > state.YieldFrame && !condition();
}

/// <summary>
/// Belongs to one Routine and is overwritten at each new wait.
/// </summary>
internal sealed class RoutineState
{
    public int YieldFrame;
    /// <summary>
    /// End time on the clock of the wait that set it, scaled or unscaled; frame and condition waits
    /// leave it untouched.
    /// </summary>
    public double Target;
}

/// <summary>A running waiting routine on a host component.</summary>
public sealed class Routine
{
    /// <summary>
    /// The top is the enumerator running now; those below wait for it to end.
    /// </summary>
    private readonly Stack<IEnumerator> stack = new();
    private readonly RoutineState state = new();
    /// <summary>
    /// The last yielded value, which selects the rule in IsReady.
    /// </summary>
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
        // Loops so that entering or leaving a nested enumerator goes straight on to the next step;
        // only a real wait or the end leaves the loop.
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
                // A failure in a nested enumerator ends the whole routine; its parents are not
                // resumed.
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
                // The nested body starts in this same call, on the next turn of the loop.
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

    /// <summary>
    /// Null and values of unknown type, such as a number, wait for the next frame. A yielded
    /// Routine has no frame check, so if it ends earlier in a Resume pass, the one waiting for it
    /// can go on in that same pass.
    /// </summary>
    internal bool IsReady(Scene scene) => waiting switch
    {
        null => scene.Time.FrameCount > state.YieldFrame,
        WaitInstruction w => w.IsDone(scene, state),
        Routine r => !r.IsRunning,
        _ => scene.Time.FrameCount > state.YieldFrame,
    };
}

/// <summary>The scene's running routines, resumed once per frame after the per-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();
    /// <summary>
    /// True while Resume walks the running list; it sends new routines to the added list instead.
    /// </summary>
    private bool resuming;

    internal RoutineRunner(Scene scene)
    {
        this.scene = scene;
    }

    public int Count => running.Count + added.Count;

    /// <summary>
    /// Runs the body up to its first wait before returning, so the caller may get back a routine
    /// that has already ended. Throws when the host is destroyed or its object is inactive.
    /// </summary>
    internal Routine Start(Component host, IEnumerator body)
    {
        if (host.IsDestroyed || !host.Object.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on {host}: its object is inactive.");
        }

        var r = new Routine(host, body);
        if (r.Advance(scene))
        {
            (resuming ? added : running).Add(r);
        }

        return r;
    }

    /// <summary>
    /// Only marks the routines, which makes it usable from a body that Resume is advancing at that
    /// moment.
    /// </summary>
    internal void StopAll(Component host)
    {
        foreach (var r in running)
        {
            if (r.Host == host)
            {
                r.Stop();
            }
        }

        foreach (var r in added)
        {
            if (r.Host == host)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running)
        {
            if (r.Host.Object == obj)
            {
                r.Stop();
            }
        }

        foreach (var r in added)
        {
            if (r.Host.Object == obj)
            {
                r.Stop();
            }
        }
    }

    internal void Resume()
    {
        resuming = true;
        try
        {
            // The list neither grows nor shrinks during this walk: starts go to the added list and
            // removal waits until after it.
            for (var i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r.IsRunning && r.IsReady(scene))
                {
                    r.Advance(scene);
                }
            }
        }
        finally
        {
            resuming = false;
        }

        // Drops the routines that ended in this pass together with those stopped since the last
        // one.
        running.RemoveAll(static r => !r.IsRunning);
        if (added.Count > 0)
        {
            foreach (var r in added)
            {
                if (r.IsRunning)
                {
                    running.Add(r);
                }
            }

            added.Clear();
        }
    }
}
