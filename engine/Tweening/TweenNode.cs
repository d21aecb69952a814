using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Tweening;

/// <summary>
/// One pooled tween or sequence. Handles (<see cref="Tween"/>, <see cref="Sequence"/>) carry the version they were made with;
/// killing bumps the version, so a handle never acts on the node once it has been killed and reused.
/// </summary>
internal sealed class TweenNode
{
    internal const float Epsilon = 1e-5f;

    internal int version;
    internal TweenRunner runner = null!;
    internal TweenKind kind;
    internal bool alive;
    internal bool pooled;
    internal TweenNode? parent;
    internal bool playing;
    internal bool completed;
    internal bool autoKill;
    internal bool unscaled;
    internal bool started;
    internal bool fromSet;
    internal bool relative;

    internal float delay;
    internal float duration;
    internal int loops;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot;
    internal Curve? curve;

    /// <summary>Own time including the delay (top level: seconds on its clock since play).</summary>
    internal double elapsed;

    /// <summary>Time of the last render, in own time including the delay.</summary>
    internal float position;

    internal Transform? transform;
    internal SceneObject? link;
    internal object? target;
    internal Func<float>? getFloat;
    internal Action<float>? setFloat;
    internal Func<Color>? getColor;
    internal Action<Color>? setColor;
    internal Vector4 from;
    internal Vector4 to;
    internal Quaternion rotFrom;
    internal Quaternion rotTo;
    internal Axis axis;
    internal float jumpHeight;
    internal int jumpCount;
    internal int vibration;
    internal float elasticity;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;

    // Sequence state.
    internal readonly List<TweenNode> children = new();
    internal float seqDuration;
    internal float lastInsertTime;
    internal bool seqStarted;

    // State as a child of a sequence.
    internal float startInParent;
    internal bool doneInParent;

    internal bool IsSequence => kind == TweenKind.Sequence;

    /// <summary>Length of one loop, in seconds.</summary>
    internal float LoopLength => IsSequence ? seqDuration : duration;

    /// <summary>Delay plus all loops; infinite with endless loops.</summary>
    internal float FullDuration => loops < 0 ? float.PositiveInfinity : delay + (LoopLength * loops);

    internal void ResetFields()
    {
        kind = TweenKind.Interval;
        alive = false;
        parent = null;
        playing = false;
        completed = false;
        autoKill = true;
        unscaled = false;
        started = false;
        fromSet = false;
        relative = false;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Tween.DefaultEase;
        overshoot = Easing.DefaultOvershoot;
        curve = null;
        elapsed = 0;
        position = 0f;
        transform = null;
        link = null;
        target = null;
        getFloat = null;
        setFloat = null;
        getColor = null;
        setColor = null;
        from = default;
        to = default;
        rotFrom = Quaternion.Identity;
        rotTo = Quaternion.Identity;
        axis = Axis.X;
        jumpHeight = 0f;
        jumpCount = 1;
        vibration = 10;
        elasticity = 1f;
        onStart = null;
        onUpdate = null;
        onStepComplete = null;
        onComplete = null;
        children.Clear();
        seqDuration = 0f;
        lastInsertTime = 0f;
        seqStarted = false;
        startInParent = 0f;
        doneInParent = false;
    }

    /// <summary>True when the object the tween drives (or is linked to) has been destroyed.</summary>
    internal bool TargetGone => (transform is not null && transform.Object.IsDestroyed) || (link is not null && link.IsDestroyed);

    // ------------------------------------------------------------ rendering

    /// <summary>Shows the tween at own time <paramref name="t"/> (delay included).</summary>
    internal void Goto(float t)
    {
        if (IsSequence)
        {
            SequenceGoto(t);
        }
        else
        {
            TweenerGoto(t);
        }

        position = t;
    }

    /// <summary>Shows the end of one forward play (the end value; for a sequence every child at its end).</summary>
    internal void GotoEnd()
    {
        if (IsSequence)
        {
            ResetChildren();
            if (!seqStarted)
            {
                seqStarted = true;
                Fire(onStart, "start");
            }

            RenderForward(seqDuration);
        }
        else if (!TargetGone)
        {
            if (!started)
            {
                Startup();
            }

            Apply(EasedAt(1f));
        }

        position = delay + LoopLength;
    }

    private void TweenerGoto(float t)
    {
        if (TargetGone)
        {
            return;
        }

        if (t < delay)
        {
            if (started)
            {
                Apply(EasedAt(0f));
            }

            return;
        }

        if (!started)
        {
            Startup();
        }

        var u = t - delay;
        float frac;
        if (duration <= 0f)
        {
            frac = 1f;
        }
        else
        {
            var loop = (int)MathF.Floor(u / duration);
            var pos = u - (loop * duration);
            if (loops > 0 && (loop >= loops || (loop == loops - 1 && pos >= duration - Epsilon)))
            {
                loop = loops - 1;
                pos = duration;
            }

            frac = Math.Clamp(pos / duration, 0f, 1f);
            if (loopType == LoopType.Yoyo && (loop & 1) == 1)
            {
                frac = 1f - frac;
            }
        }

        Apply(EasedAt(frac));
    }

    private float EasedAt(float frac) => kind is TweenKind.Interval or TweenKind.Callback ? frac : Easing.Evaluate(ease, frac, overshoot, curve);

    private void Startup()
    {
        started = true;
        switch (kind)
        {
            case TweenKind.Float:
                if (!fromSet)
                {
                    from.X = getFloat!();
                }

                if (relative)
                {
                    to.X += from.X;
                }

                break;
            case TweenKind.Color:
            case TweenKind.Alpha:
                if (!fromSet)
                {
                    var c = getColor!();
                    from = new Vector4(c.r, c.g, c.b, c.a);
                }

                break;
            case TweenKind.Move:
            case TweenKind.Jump:
                CaptureVector(transform!.Position);
                break;
            case TweenKind.LocalMove:
            case TweenKind.PunchPosition:
                CaptureVector(transform!.LocalPosition);
                break;
            case TweenKind.LocalMoveAxis:
                {
                    if (!fromSet)
                    {
                        from.X = Component(transform!.LocalPosition, axis);
                    }

                    if (relative)
                    {
                        to.X += from.X;
                    }

                    break;
                }

            case TweenKind.Scale:
            case TweenKind.PunchScale:
                CaptureVector(transform!.LocalScale);
                break;
            case TweenKind.Rotate:
                rotFrom = fromSet ? Rotation.Euler(from.AsVector3()) : transform!.WorldRotation;
                rotTo = relative ? rotFrom * Rotation.Euler(to.AsVector3()) : Rotation.Euler(to.AsVector3());
                break;
            case TweenKind.LocalRotate:
                rotFrom = fromSet ? Rotation.Euler(from.AsVector3()) : transform!.LocalRotation;
                rotTo = relative ? rotFrom * Rotation.Euler(to.AsVector3()) : Rotation.Euler(to.AsVector3());
                break;
            case TweenKind.RotateBy:
            case TweenKind.PunchRotation:
                rotFrom = fromSet ? Rotation.Euler(from.AsVector3()) : transform!.LocalRotation;
                break;
        }

        Fire(onStart, "start");
    }

    private void CaptureVector(Vector3 current)
    {
        if (!fromSet)
        {
            from = new Vector4(current, 0f);
        }

        if (relative && kind is TweenKind.Move or TweenKind.LocalMove or TweenKind.Scale or TweenKind.Jump)
        {
            to += from;
        }
    }

    private static float Component(Vector3 v, Axis a) => a switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        _ => v.Z,
    };

    private void Apply(float e)
    {
        switch (kind)
        {
            case TweenKind.Float:
                setFloat!(from.X + ((to.X - from.X) * e));
                break;
            case TweenKind.Color:
                {
                    var v = Vector4.Lerp(from, to, e);
                    setColor!(new Color(v.X, v.Y, v.Z, v.W));
                    break;
                }

            case TweenKind.Alpha:
                {
                    var c = getColor!();
                    c.a = from.W + ((to.W - from.W) * e);
                    setColor!(c);
                    break;
                }

            case TweenKind.Move:
                transform!.Position = Lerp3(e);
                break;
            case TweenKind.LocalMove:
                transform!.LocalPosition = Lerp3(e);
                break;
            case TweenKind.LocalMoveAxis:
                {
                    var p = transform!.LocalPosition;
                    var value = from.X + ((to.X - from.X) * e);
                    switch (axis)
                    {
                        case Axis.X:
                            p.X = value;
                            break;
                        case Axis.Y:
                            p.Y = value;
                            break;
                        default:
                            p.Z = value;
                            break;
                    }

                    transform.LocalPosition = p;
                    break;
                }

            case TweenKind.Scale:
                transform!.LocalScale = Lerp3(e);
                break;
            case TweenKind.Rotate:
                transform!.WorldRotation = Quaternion.Slerp(rotFrom, rotTo, e);
                break;
            case TweenKind.LocalRotate:
                transform!.LocalRotation = Quaternion.Slerp(rotFrom, rotTo, e);
                break;
            case TweenKind.RotateBy:
                transform!.LocalRotation = rotFrom * Rotation.Euler(to.AsVector3() * e);
                break;
            case TweenKind.Jump:
                transform!.Position = Lerp3(e) + new Vector3(0f, jumpHeight * Hop(e, jumpCount), 0f);
                break;
            case TweenKind.PunchRotation:
                transform!.LocalRotation = rotFrom * Rotation.Euler(to.AsVector3() * Punch(e));
                break;
            case TweenKind.PunchPosition:
                transform!.LocalPosition = from.AsVector3() + (to.AsVector3() * Punch(e));
                break;
            case TweenKind.PunchScale:
                transform!.LocalScale = from.AsVector3() + (to.AsVector3() * Punch(e));
                break;
        }
    }

    private Vector3 Lerp3(float e) => new(from.X + ((to.X - from.X) * e), from.Y + ((to.Y - from.Y) * e), from.Z + ((to.Z - from.Z) * e));

    /// <summary>Height factor (0..1) of a jump path at progress e: n parabolic hops; outside 0..1 (overshooting eases) it stays on the path.</summary>
    internal static float Hop(float e, int n)
    {
        n = Math.Max(1, n);
        var x = Math.Clamp(e, 0f, 1f) * n;
        var k = Math.Clamp(MathF.Floor(x), 0f, n - 1);
        var s = x - k;
        return 4f * s * (1f - s);
    }

    /// <summary>
    /// Punch factor at progress p (0..1): a swing towards the punch and back, <see cref="vibration"/> swings in all,
    /// shrinking linearly to rest at the end; swings away from the punch are scaled by <see cref="elasticity"/>.
    /// </summary>
    private float Punch(float p)
    {
        if (p <= 0f || p >= 1f)
        {
            return 0f;
        }

        var swings = Math.Max(1, vibration);
        var s = MathF.Sin(p * swings * MathF.PI);
        if (s < 0f)
        {
            s *= elasticity;
        }

        return s * (1f - p);
    }

    // ------------------------------------------------------------ sequences

    private void SequenceGoto(float t)
    {
        if (t < position && seqStarted)
        {
            // Moving backwards (a parent rewinding or playing back): start over, then play forward to t.
            ResetChildren();
            seqStarted = false;
            position = 0f;
        }

        var prevU = MathF.Max(0f, position - delay);
        if (t < delay && !seqStarted)
        {
            return;
        }

        var newU = MathF.Max(0f, t - delay);
        var d = seqDuration;
        var first = !seqStarted;
        seqStarted = true;
        if (first)
        {
            Fire(onStart, "start");
        }

        if (d <= 0f)
        {
            RenderForward(0f);
            return;
        }

        var i = LoopOf(prevU, d);
        var guard = 0;
        while (true)
        {
            var loopEnd = (i + 1) * d;
            var last = loops > 0 && i >= loops - 1;
            if (newU < loopEnd - Epsilon || last)
            {
                var u = MathF.Min(newU, loopEnd);
                Render(i, u - (i * d), d);
                break;
            }

            Render(i, d, d);
            if (!alive)
            {
                return;
            }

            if (parent is null)
            {
                Fire(onStepComplete, "step");
            }

            i++;
            if (loopType == LoopType.Restart)
            {
                ResetChildren();
            }

            if (++guard > 10000)
            {
                break;
            }
        }
    }

    private int LoopOf(float u, float d)
    {
        var i = (int)MathF.Floor((u + Epsilon) / d);
        if (loops > 0)
        {
            i = Math.Min(i, loops - 1);
        }

        return Math.Max(0, i);
    }

    /// <summary>Renders loop <paramref name="loop"/> at <paramref name="inLoop"/> seconds into it.</summary>
    private void Render(int loop, float inLoop, float d)
    {
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            RenderBackward(d - inLoop);
        }
        else
        {
            RenderForward(inLoop);
        }
    }

    private void RenderForward(float p)
    {
        var list = children;
        for (var k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (c.doneInParent)
            {
                continue;
            }

            if (p < c.startInParent - Epsilon)
            {
                break;
            }

            var full = c.FullDuration;
            var local = MathF.Max(0f, p - c.startInParent);
            var reached = local >= full - Epsilon;
            if (reached)
            {
                local = full;
            }

            if (c.kind != TweenKind.Callback)
            {
                c.Goto(local);
                Fire(c.onUpdate, "update");
            }

            if (reached)
            {
                c.doneInParent = true;
                Fire(c.onComplete, "complete");
            }

            if (!alive)
            {
                // A callback killed this sequence.
                return;
            }
        }
    }

    private void RenderBackward(float p)
    {
        var list = children;
        for (var k = list.Count - 1; k >= 0; k--)
        {
            var c = list[k];
            var end = c.startInParent + c.FullDuration;
            if (p >= end - Epsilon)
            {
                continue;
            }

            c.doneInParent = false;
            if (c.kind != TweenKind.Callback && (c.started || c.seqStarted))
            {
                c.Goto(MathF.Max(0f, p - c.startInParent));
            }
        }
    }

    /// <summary>Puts every child that has run back to its start, last first, and marks all as not reached.</summary>
    internal void ResetChildren()
    {
        var list = children;
        for (var k = list.Count - 1; k >= 0; k--)
        {
            var c = list[k];
            c.doneInParent = false;
            if (c.kind == TweenKind.Callback)
            {
                continue;
            }

            if (c.IsSequence)
            {
                if (c.seqStarted)
                {
                    c.ResetChildren();
                    c.seqStarted = false;
                }

                c.position = 0f;
            }
            else if (c.started)
            {
                c.Goto(0f);
            }
        }
    }

    /// <summary>Calls a callback; an exception is logged and does not stop the tweens.</summary>
    internal static void Fire(Action? a, string what)
    {
        if (a is null)
        {
            return;
        }

        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Unhandled(e, $"tween {what} callback");
        }
    }
}
