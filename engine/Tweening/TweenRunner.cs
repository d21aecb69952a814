using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Tweening;

/// <summary>
/// The scene's tween runner (installed as <see cref="Scene.TweenModule"/>): advances every playing tween and delayed call
/// once per frame, scaled ones by scaled seconds and unscaled ones by real seconds, and recycles finished tweens.
/// Tweens created while it runs start on the next frame.
/// </summary>
public sealed class TweenRunner : ITweenModule
{
    private readonly List<TweenNode> _active = new();
    private readonly Stack<TweenNode> _pool = new();
    private bool _advancing;
    private bool _needsCompact;

    private TweenRunner(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>Top-level tweens and sequences alive (playing, paused or finished but kept).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active)
            {
                if (t.Alive && t.Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>The runner of <paramref name="scene"/>, installed as its tween module when the scene was made.</summary>
    public static TweenRunner Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Module<TweenRunner>();
    }

    /// <summary>A runner for <paramref name="scene"/>; the scene installs it when it is made.</summary>
    internal static TweenRunner Create(Scene scene) => new(scene);

    /// <inheritdoc />
    public void Advance(Scene scene, float scaledDelta, float unscaledDelta)
    {
        _advancing = true;
        try
        {
            var n = _active.Count;
            for (var i = 0; i < n; i++)
            {
                var t = _active[i];
                if (!t.Alive || t.Parent is not null)
                {
                    _needsCompact = true;
                    continue;
                }

                if (t.TargetGone)
                {
                    // The target went away (also while paused or kept after completing): stop quietly, without callbacks.
                    Kill(t);
                    continue;
                }

                if (!t.Playing || t.Completed)
                {
                    continue;
                }

                Step(t, t.Unscaled ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            _advancing = false;
        }

        if (_needsCompact)
        {
            Compact();
        }
    }

    /// <summary>Kills every tween of the scene, without completing them.</summary>
    public void KillAll()
    {
        var wasAdvancing = _advancing;
        _advancing = true;
        try
        {
            for (var i = 0; i < _active.Count; i++)
            {
                if (_active[i].Alive && _active[i].Parent is null)
                {
                    Kill(_active[i]);
                }
            }
        }
        finally
        {
            _advancing = wasAdvancing;
        }

        if (!_advancing)
        {
            Compact();
        }
    }

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/> (a transform, colour target or linked object); returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var n = 0;
        var wasAdvancing = _advancing;
        _advancing = true;
        try
        {
            for (var i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (t.Alive && t.Parent is null && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Transform, target) || ReferenceEquals(t.Link, target)))
                {
                    if (complete)
                    {
                        Complete(t);
                    }

                    if (t.Alive)
                    {
                        Kill(t);
                    }

                    n++;
                }
            }
        }
        finally
        {
            _advancing = wasAdvancing;
        }

        if (!_advancing)
        {
            Compact();
        }

        return n;
    }

    internal TweenNode Rent(TweenKind kind)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new TweenNode();
        t.ResetFields();
        t.Pooled = false;
        t.Runner = this;
        t.Kind = kind;
        t.Alive = true;
        t.Playing = true;
        _active.Add(t);
        return t;
    }

    private void Step(TweenNode t, float dt)
    {
        var full = t.FullDuration;
        var prev = (float)t.Elapsed;
        t.Elapsed += dt;
        var now = (float)t.Elapsed;
        var finished = now >= full - TweenNode.Epsilon;
        if (finished)
        {
            now = full;
            t.Elapsed = full;
        }

        try
        {
            t.Goto(now);
        }
        catch (Exception e)
        {
            Log.Unhandled(e, "tween update");
            Kill(t);
            return;
        }

        if (!t.Alive)
        {
            return;
        }

        TweenNode.Fire(t.OnUpdate, "update");
        if (!t.IsSequence && t.OnStepComplete is not null && t.Duration > 0f)
        {
            var before = LoopsDone(t, prev);
            var after = LoopsDone(t, now);
            for (var k = before; k < after && t.Alive; k++)
            {
                TweenNode.Fire(t.OnStepComplete, "step");
            }
        }

        if (finished && t.Alive)
        {
            Finish(t);
        }
    }

    private static int LoopsDone(TweenNode t, float time)
    {
        if (time < t.Delay)
        {
            return 0;
        }

        var n = (int)MathF.Floor(((time - t.Delay) / t.Duration) + TweenNode.Epsilon);
        return t.Loops > 0 ? Math.Min(n, t.Loops) : n;
    }

    private void Finish(TweenNode t)
    {
        t.Completed = true;
        t.Playing = false;
        TweenNode.Fire(t.OnComplete, "complete");
        if (t.Alive && t.AutoKill && t.Completed)
        {
            Kill(t);
        }
    }

    /// <summary>Jumps to the end (the end value; for endless loops the end of a forward loop) and completes.</summary>
    internal void Complete(TweenNode t)
    {
        if (!t.Alive || t.Completed || t.Parent is not null)
        {
            return;
        }

        if (t.TargetGone)
        {
            Kill(t);
            return;
        }

        try
        {
            if (t.Loops < 0)
            {
                t.GotoEnd();
            }
            else
            {
                t.Goto(t.FullDuration);
            }
        }
        catch (Exception e)
        {
            Log.Unhandled(e, "tween complete");
        }

        t.Elapsed = Math.Min(t.FullDuration, t.Position);
        Finish(t);
    }

    internal void Rewind(TweenNode t)
    {
        if (!t.Alive || t.Parent is not null)
        {
            return;
        }

        if (!t.TargetGone)
        {
            try
            {
                if (t.IsSequence)
                {
                    t.ResetChildren();
                    t.SeqStarted = false;
                    t.Position = 0f;
                }
                else if (t.Started)
                {
                    t.Goto(0f);
                }
            }
            catch (Exception e)
            {
                Log.Unhandled(e, "tween rewind");
            }
        }

        t.Position = 0f;
        t.Elapsed = 0;
        t.Completed = false;
        t.Playing = false;
    }

    internal void Kill(TweenNode t)
    {
        if (!t.Alive)
        {
            return;
        }

        MarkKilled(t);
        _needsCompact = true;
        if (!_advancing)
        {
            Compact();
        }
    }

    private static void MarkKilled(TweenNode t)
    {
        t.Alive = false;
        t.Playing = false;
        t.Version++;
        foreach (var c in t.Children)
        {
            if (c.Alive)
            {
                MarkKilled(c);
            }
        }
    }

    private void Compact()
    {
        _needsCompact = false;
        var w = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive && t.Parent is null)
            {
                _active[w++] = t;
            }
            else if (!t.Alive && t.Parent is null)
            {
                Recycle(t);
            }
        }

        _active.RemoveRange(w, _active.Count - w);
    }

    private void Recycle(TweenNode t)
    {
        if (t.Pooled)
        {
            // A sequence's child is recycled with its sequence; its own entry in the list is only dropped.
            return;
        }

        t.Pooled = true;
        foreach (var c in t.Children)
        {
            Recycle(c);
        }

        var v = t.Version;
        t.ResetFields();
        t.Version = v;
        _pool.Push(t);
    }
}
