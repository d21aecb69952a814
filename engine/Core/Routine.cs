/*
 * Drives an iterator body as a stack of enumerators, so a yielded IEnumerator runs to its end
 * before the one that yielded it goes on. Advance runs the top enumerator until it yields
 * something to wait for, then records that value and the current frame. IsReady reads both back,
 * and the caller is expected to ask it before calling Advance again.
 */
using System.Collections;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

/// <summary>A running waiting routine on a host component.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineState _state = new();
    private object? _waiting;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine until it waits or ends. Returns false once it has ended.</summary>
    internal bool Advance(Scene scene)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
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

            // The body may have called Stop on its own routine during MoveNext; what it yielded is
            // then ignored.
            if (!IsRunning)
            {
                return false;
            }

            if (!moved)
            {
                // A finished nested enumerator gives control back to its parent within the same
                // call, without costing a frame.
                _stack.Pop();
                continue;
            }

            var y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            // Set before Begin and on each wait, since IsReady measures from the latest yield.
            _state.YieldFrame = scene.Time.FrameCount;
            _waiting = y;
            if (y is WaitInstruction w)
            {
                w.Begin(scene, _state);
            }

            return true;
        }

        IsRunning = false;
        return false;
    }

    /// <summary>
    /// A yielded Routine holds this one until it has ended, whether it finished, failed or was
    /// stopped.
    /// </summary>
    internal bool IsReady(Scene scene) => _waiting switch
    {
        null => scene.Time.FrameCount > _state.YieldFrame,
        WaitInstruction w => w.IsDone(scene, _state),
        Routine r => !r.IsRunning,
        _ => scene.Time.FrameCount > _state.YieldFrame,
    };
}
