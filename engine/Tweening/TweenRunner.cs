using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Tweening;

/// <summary>
/// The scene's tween runner (installed as <see cref="Scene.TweenModule"/>): advances every playing tween and delayed call
/// once per frame, scaled ones by scaled seconds and unscaled ones by real seconds, and recycles finished tweens.
/// Tweens created while it runs start on the next frame.
/// </summary>
public sealed class TweenRunner : ITweenModule
{
    private readonly List<TweenNode> active = new();
    private readonly Stack<TweenNode> pool = new();
    private bool advancing;
    private bool needsCompact;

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
            foreach (var t in active)
            {
                if (t.alive && t.parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => pool.Count;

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
        advancing = true;
        try
        {
            var n = active.Count;
            for (var i = 0; i < n; i++)
            {
                var t = active[i];
                if (!t.alive || t.parent is not null)
                {
                    needsCompact = true;
                    continue;
                }

                if (t.TargetGone)
                {
                    // The target went away (also while paused or kept after completing): stop quietly, without callbacks.
                    Kill(t);
                    continue;
                }

                if (!t.playing || t.completed)
                {
                    continue;
                }

                Step(t, t.unscaled ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            advancing = false;
        }

        if (needsCompact)
        {
            Compact();
        }
    }

    /// <summary>Kills every tween of the scene, without completing them.</summary>
    public void KillAll()
    {
        var wasAdvancing = advancing;
        advancing = true;
        try
        {
            for (var i = 0; i < active.Count; i++)
            {
                if (active[i].alive && active[i].parent is null)
                {
                    Kill(active[i]);
                }
            }
        }
        finally
        {
            advancing = wasAdvancing;
        }

        if (!advancing)
        {
            Compact();
        }
    }

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/> (a transform, colour target or linked object); returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var n = 0;
        var wasAdvancing = advancing;
        advancing = true;
        try
        {
            for (var i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (t.alive && t.parent is null && (ReferenceEquals(t.target, target) || ReferenceEquals(t.transform, target) || ReferenceEquals(t.link, target)))
                {
                    if (complete)
                    {
                        Complete(t);
                    }

                    if (t.alive)
                    {
                        Kill(t);
                    }

                    n++;
                }
            }
        }
        finally
        {
            advancing = wasAdvancing;
        }

        if (!advancing)
        {
            Compact();
        }

        return n;
    }

    internal TweenNode Rent(TweenKind kind)
    {
        var t = pool.Count > 0 ? pool.Pop() : new TweenNode();
        t.ResetFields();
        t.pooled = false;
        t.runner = this;
        t.kind = kind;
        t.alive = true;
        t.playing = true;
        active.Add(t);
        return t;
    }

    private void Step(TweenNode t, float dt)
    {
        var full = t.FullDuration;
        var prev = (float)t.elapsed;
        t.elapsed += dt;
        var now = (float)t.elapsed;
        var finished = now >= full - TweenNode.Epsilon;
        if (finished)
        {
            now = full;
            t.elapsed = full;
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

        if (!t.alive)
        {
            return;
        }

        TweenNode.Fire(t.onUpdate, "update");
        if (!t.IsSequence && t.onStepComplete is not null && t.duration > 0f)
        {
            var before = LoopsDone(t, prev);
            var after = LoopsDone(t, now);
            for (var k = before; k < after && t.alive; k++)
            {
                TweenNode.Fire(t.onStepComplete, "step");
            }
        }

        if (finished && t.alive)
        {
            Finish(t);
        }
    }

    private static int LoopsDone(TweenNode t, float time)
    {
        if (time < t.delay)
        {
            return 0;
        }

        var n = (int)MathF.Floor(((time - t.delay) / t.duration) + TweenNode.Epsilon);
        return t.loops > 0 ? Math.Min(n, t.loops) : n;
    }

    private void Finish(TweenNode t)
    {
        t.completed = true;
        t.playing = false;
        TweenNode.Fire(t.onComplete, "complete");
        if (t.alive && t.autoKill && t.completed)
        {
            Kill(t);
        }
    }

    /// <summary>Jumps to the end (the end value; for endless loops the end of a forward loop) and completes.</summary>
    internal void Complete(TweenNode t)
    {
        if (!t.alive || t.completed || t.parent is not null)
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
            if (t.loops < 0)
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

        t.elapsed = Math.Min(t.FullDuration, t.position);
        Finish(t);
    }

    internal void Rewind(TweenNode t)
    {
        if (!t.alive || t.parent is not null)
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
                    t.seqStarted = false;
                    t.position = 0f;
                }
                else if (t.started)
                {
                    t.Goto(0f);
                }
            }
            catch (Exception e)
            {
                Log.Unhandled(e, "tween rewind");
            }
        }

        t.position = 0f;
        t.elapsed = 0;
        t.completed = false;
        t.playing = false;
    }

    internal void Kill(TweenNode t)
    {
        if (!t.alive)
        {
            return;
        }

        MarkKilled(t);
        needsCompact = true;
        if (!advancing)
        {
            Compact();
        }
    }

    private static void MarkKilled(TweenNode t)
    {
        t.alive = false;
        t.playing = false;
        t.version++;
        foreach (var c in t.children)
        {
            if (c.alive)
            {
                MarkKilled(c);
            }
        }
    }

    private void Compact()
    {
        needsCompact = false;
        var w = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.alive && t.parent is null)
            {
                active[w++] = t;
            }
            else if (!t.alive && t.parent is null)
            {
                Recycle(t);
            }
        }

        active.RemoveRange(w, active.Count - w);
    }

    private void Recycle(TweenNode t)
    {
        if (t.pooled)
        {
            // A sequence's child is recycled with its sequence; its own entry in the list is only dropped.
            return;
        }

        t.pooled = true;
        foreach (var c in t.children)
        {
            Recycle(c);
        }

        var v = t.version;
        t.ResetFields();
        t.version = v;
        pool.Push(t);
    }
}
