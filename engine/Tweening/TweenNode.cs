/*
 * Computes and shows the state of one tween, or of a sequence of child tweens, at a given time.
 * TweenRunner adds the frame's seconds to Elapsed and calls Goto on top-level nodes, and a
 * sequence calls Goto on its children with times counted from their own start. A plain tween
 * captures its start in Startup once the delay is over, eases the loop fraction and writes it in
 * Apply. A sequence compares the new time with Position to find which loops and children to play.
 * Callbacks run in between and may kill the node, so the sequence loops check Alive again.
 */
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
    /// <summary>
    /// Tolerance in seconds for end and loop boundary tests: summed float frame times can land just
    /// short of a boundary, which would otherwise count as reached one frame late.
    /// </summary>
    internal const float Epsilon = 1e-5f;

    internal int Version;
    internal TweenRunner Runner = null!;
    internal TweenKind Kind;
    internal bool Alive;
    /// <summary>
    /// True while the node lies in the runner's pool; it keeps a child that is reached both through
    /// its sequence and through the active list from being pushed twice.
    /// </summary>
    internal bool Pooled;
    /// <summary>
    /// Null for a top-level node. The runner advances only those; a node with a parent gets its
    /// time from RenderForward and RenderBackward.
    /// </summary>
    internal TweenNode? Parent;
    internal bool Playing;
    internal bool Completed;
    internal bool AutoKill;
    internal bool Unscaled;
    /// <summary>
    /// Set by Startup and kept over rewinds, so the start value is captured once and a relative end
    /// is not added twice.
    /// </summary>
    internal bool Started;
    internal bool FromSet;
    internal bool Relative;

    internal float Delay;
    internal float Duration;
    internal int Loops;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot;
    /// <summary>
    /// Handed to Easing.Evaluate together with Ease and Overshoot.
    /// </summary>
    internal Curve? Curve;

    /// <summary>Own time including the delay (top level: seconds on its clock since play).</summary>
    internal double Elapsed;

    /// <summary>Time of the last render, in own time including the delay.</summary>
    internal float Position;

    internal Transform? Transform;
    internal SceneObject? Link;
    internal object? Target;
    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<Color>? GetColor;
    internal Action<Color>? SetColor;
    /// <summary>
    /// From and To share one layout by kind: Float and LocalMoveAxis use X, positions and scales
    /// use XYZ, rotations hold Euler degrees in XYZ, and colours hold RGBA with alpha in W.
    /// </summary>
    internal Vector4 From;
    internal Vector4 To;
    /// <summary>
    /// Rotation kinds convert their start to a quaternion here in Startup; RotTo is filled for
    /// Rotate and LocalRotate, while RotateBy and PunchRotation keep working from the degrees in
    /// To.
    /// </summary>
    internal Quaternion RotFrom;
    internal Quaternion RotTo;
    internal Axis Axis;
    internal float JumpHeight;
    internal int JumpCount;
    internal int Vibration;
    internal float Elasticity;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;

    // Sequence state.
    internal readonly List<TweenNode> Children = new();
    internal float SeqDuration;
    internal float LastInsertTime;
    /// <summary>
    /// The sequence counterpart of Started, but cleared by a rewind, so the start callback fires
    /// again on the next play.
    /// </summary>
    internal bool SeqStarted;

    // State as a child of a sequence.
    internal float StartInParent;
    /// <summary>
    /// Set when forward play has passed this child's end, so later frames skip it and its complete
    /// callback fires once per pass. RenderBackward and ResetChildren clear it.
    /// </summary>
    internal bool DoneInParent;

    internal bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Length of one loop, in seconds.</summary>
    internal float LoopLength => IsSequence ? SeqDuration : Duration;

    /// <summary>Delay plus all loops; infinite with endless loops.</summary>
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + (LoopLength * Loops);

    /// <summary>
    /// Runs both when a node is rented and when it is recycled, the latter dropping references to
    /// targets and delegates. A new per-tween field must be reset here or its value leaks into the
    /// next tween. Version is left alone on purpose of the handle check: setting it back could let
    /// an old handle match a reused node.
    /// </summary>
    internal void ResetFields()
    {
        Kind = TweenKind.Interval;
        Alive = false;
        Parent = null;
        Playing = false;
        Completed = false;
        AutoKill = true;
        Unscaled = false;
        Started = false;
        FromSet = false;
        Relative = false;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tween.DefaultEase;
        Overshoot = Easing.DefaultOvershoot;
        Curve = null;
        Elapsed = 0;
        Position = 0f;
        Transform = null;
        Link = null;
        Target = null;
        GetFloat = null;
        SetFloat = null;
        GetColor = null;
        SetColor = null;
        From = default;
        To = default;
        RotFrom = Quaternion.Identity;
        RotTo = Quaternion.Identity;
        Axis = Axis.X;
        JumpHeight = 0f;
        JumpCount = 1;
        Vibration = 10;
        Elasticity = 1f;
        OnStart = null;
        OnUpdate = null;
        OnStepComplete = null;
        OnComplete = null;
        Children.Clear();
        SeqDuration = 0f;
        LastInsertTime = 0f;
        SeqStarted = false;
        StartInParent = 0f;
        DoneInParent = false;
    }

    /// <summary>True when the object the tween drives (or is linked to) has been destroyed.</summary>
    internal bool TargetGone => (Transform is not null && Transform.Object.IsDestroyed) || (Link is not null && Link.IsDestroyed);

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

        // Set only after rendering, because SequenceGoto reads the old Position as the start of
        // the span it has to play.
        Position = t;
    }

    /// <summary>Shows the end of one forward play (the end value; for a sequence every child at its end).</summary>
    internal void GotoEnd()
    {
        if (IsSequence)
        {
            // Clears DoneInParent on the children, so the forward pass below visits each one again
            // instead of skipping those already finished.
            ResetChildren();
            if (!SeqStarted)
            {
                SeqStarted = true;
                Fire(OnStart, "start");
            }

            RenderForward(SeqDuration);
        }
        else if (!TargetGone)
        {
            if (!Started)
            {
                Startup();
            }

            // Uses fraction 1 whatever the loop type, so an endless yoyo also lands on its end
            // value.
            Apply(EasedAt(1f));
        }

        // Finite even with endless loops, where FullDuration is infinite; the runner's Complete
        // takes Elapsed from it.
        Position = Delay + LoopLength;
    }

    private void TweenerGoto(float t)
    {
        if (TargetGone)
        {
            return;
        }

        // Before the delay is over an unstarted tween writes nothing, so other code may still move
        // the target and From is read late. A started one gets here by rewinding and shows its
        // start value.
        if (t < Delay)
        {
            if (Started)
            {
                Apply(EasedAt(0f));
            }

            return;
        }

        if (!Started)
        {
            Startup();
        }

        var u = t - Delay;
        float frac;
        // A zero-length tween shows its end at once; this also keeps the divisions below from
        // dividing by zero.
        if (Duration <= 0f)
        {
            frac = 1f;
        }
        else
        {
            var loop = (int)MathF.Floor(u / Duration);
            var pos = u - (loop * Duration);
            // Pins the end of the last loop. With Duration 2 and Loops 3, u = 5 gives loop 2, pos
            // 1 and fraction 0.5; u = 6 would give loop 3, pos 0 and show the start, so it becomes
            // loop 2, pos 2 and fraction 1. With yoyo and 2 loops the last loop is odd, so the
            // tween ends at its start value.
            if (Loops > 0 && (loop >= Loops || (loop == Loops - 1 && pos >= Duration - Epsilon)))
            {
                loop = Loops - 1;
                pos = Duration;
            }

            frac = Math.Clamp(pos / Duration, 0f, 1f);
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            {
                frac = 1f - frac;
            }
        }

        Apply(EasedAt(frac));
    }

    private float EasedAt(float frac) => Kind is TweenKind.Interval or TweenKind.Callback ? frac : Easing.Evaluate(Ease, frac, Overshoot, Curve);

    /// <summary>
    /// Captures the start, resolves a relative end and only then fires the start callback, so a
    /// callback that moves the target does not change From.
    /// </summary>
    private void Startup()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Float:
                if (!FromSet)
                {
                    From.X = GetFloat!();
                }

                if (Relative)
                {
                    To.X += From.X;
                }

                break;
            case TweenKind.Color:
            case TweenKind.Alpha:
                if (!FromSet)
                {
                    var c = GetColor!();
                    From = new Vector4(c.R, c.G, c.B, c.A);
                }

                break;
            case TweenKind.Move:
            case TweenKind.Jump:
                CaptureVector(Transform!.Position);
                break;
            case TweenKind.LocalMove:
            case TweenKind.PunchPosition:
                CaptureVector(Transform!.LocalPosition);
                break;
            case TweenKind.LocalMoveAxis:
                {
                    if (!FromSet)
                    {
                        From.X = Component(Transform!.LocalPosition, Axis);
                    }

                    if (Relative)
                    {
                        To.X += From.X;
                    }

                    break;
                }

            case TweenKind.Scale:
            case TweenKind.PunchScale:
                CaptureVector(Transform!.LocalScale);
                break;
            case TweenKind.Rotate:
                RotFrom = FromSet ? Rotation.Euler(From.AsVector3()) : Transform!.WorldRotation;
                // Multiplying on the right applies the relative turn about the axes of the start
                // rotation.
                RotTo = Relative ? RotFrom * Rotation.Euler(To.AsVector3()) : Rotation.Euler(To.AsVector3());
                break;
            case TweenKind.LocalRotate:
                RotFrom = FromSet ? Rotation.Euler(From.AsVector3()) : Transform!.LocalRotation;
                RotTo = Relative ? RotFrom * Rotation.Euler(To.AsVector3()) : Rotation.Euler(To.AsVector3());
                break;
            case TweenKind.RotateBy:
            case TweenKind.PunchRotation:
                RotFrom = FromSet ? Rotation.Euler(From.AsVector3()) : Transform!.LocalRotation;
                break;
        }

        Fire(OnStart, "start");
    }

    private void CaptureVector(Vector3 current)
    {
        if (!FromSet)
        {
            From = new Vector4(current, 0f);
        }

        // Punch kinds are left out because their To is already an offset that Apply adds to From.
        if (Relative && Kind is TweenKind.Move or TweenKind.LocalMove or TweenKind.Scale or TweenKind.Jump)
        {
            To += From;
        }
    }

    private static float Component(Vector3 v, Axis a) => a switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Here e may leave 0..1 with overshooting eases, so the interpolation is not clamped. An
    /// exception from a setter is not caught here: in a frame update the runner logs it and kills
    /// the top-level tween, which ends a whole sequence.
    /// </summary>
    private void Apply(float e)
    {
        switch (Kind)
        {
            case TweenKind.Float:
                SetFloat!(From.X + ((To.X - From.X) * e));
                break;
            case TweenKind.Color:
                {
                    var v = Vector4.Lerp(From, To, e);
                    SetColor!(new Color(v.X, v.Y, v.Z, v.W));
                    break;
                }

            case TweenKind.Alpha:
                {
                    // Reads the colour afresh each time, so changes made to the other channels
                    // meanwhile are kept.
                    var c = GetColor!();
                    c.A = From.W + ((To.W - From.W) * e);
                    SetColor!(c);
                    break;
                }

            case TweenKind.Move:
                Transform!.Position = Lerp3(e);
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = Lerp3(e);
                break;
            case TweenKind.LocalMoveAxis:
                {
                    // Starts from the current position and replaces one component, so tweens of
                    // different axes can run at the same time.
                    var p = Transform!.LocalPosition;
                    var value = From.X + ((To.X - From.X) * e);
                    switch (Axis)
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

                    Transform.LocalPosition = p;
                    break;
                }

            case TweenKind.Scale:
                Transform!.LocalScale = Lerp3(e);
                break;
            case TweenKind.Rotate:
                // Slerp takes the shorter arc: from 0 to 270 degrees about one axis it turns 90
                // degrees the other way.
                Transform!.WorldRotation = Quaternion.Slerp(RotFrom, RotTo, e);
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalRotation = Quaternion.Slerp(RotFrom, RotTo, e);
                break;
            case TweenKind.RotateBy:
                // Scales the degrees before building the quaternion, so a 360 passes through 180
                // at e = 0.5; a Slerp to the same end would not move.
                Transform!.LocalRotation = RotFrom * Rotation.Euler(To.AsVector3() * e);
                break;
            case TweenKind.Jump:
                Transform!.Position = Lerp3(e) + new Vector3(0f, JumpHeight * Hop(e, JumpCount), 0f);
                break;
            case TweenKind.PunchRotation:
                Transform!.LocalRotation = RotFrom * Rotation.Euler(To.AsVector3() * Punch(e));
                break;
            case TweenKind.PunchPosition:
                Transform!.LocalPosition = From.AsVector3() + (To.AsVector3() * Punch(e));
                break;
            case TweenKind.PunchScale:
                Transform!.LocalScale = From.AsVector3() + (To.AsVector3() * Punch(e));
                break;
        }
    }

    private Vector3 Lerp3(float e) => new(From.X + ((To.X - From.X) * e), From.Y + ((To.Y - From.Y) * e), From.Z + ((To.Z - From.Z) * e));

    /// <summary>Height factor (0..1) of a jump path at progress e: n parabolic hops; outside 0..1 (overshooting eases) it stays on the path.</summary>
    internal static float Hop(float e, int n)
    {
        n = Math.Max(1, n);
        var x = Math.Clamp(e, 0f, 1f) * n;
        // Limiting k to n - 1 lets e = 1 close the last hop: with n = 2, x = 2, k = 1 and s = 1
        // give height 0. At e = 0.25, s = 0.5 gives the peak, 1.
        var k = Math.Clamp(MathF.Floor(x), 0f, n - 1);
        var s = x - k;
        return 4f * s * (1f - s);
    }

    /// <summary>
    /// Punch factor at progress p (0..1): a swing towards the punch and back, <see cref="Vibration"/> swings in all,
    /// shrinking linearly to rest at the end; swings away from the punch are scaled by <see cref="Elasticity"/>.
    /// </summary>
    private float Punch(float p)
    {
        // Gives exactly zero at and beyond both ends, so the target comes to rest on From without
        // sine rounding.
        if (p <= 0f || p >= 1f)
        {
            return 0f;
        }

        var swings = Math.Max(1, Vibration);
        // Each swing is half a sine wave, with alternating sides. With 10 swings, p = 0.05 gives 1
        // * 0.95, and p = 0.15 gives -1 * Elasticity * 0.85.
        var s = MathF.Sin(p * swings * MathF.PI);
        if (s < 0f)
        {
            s *= Elasticity;
        }

        return s * (1f - p);
    }

    // ------------------------------------------------------------ sequences

    private void SequenceGoto(float t)
    {
        if (t < Position && SeqStarted)
        {
            // Moving backwards (a parent rewinding or playing back): start over, then play forward to t.
            ResetChildren();
            SeqStarted = false;
            Position = 0f;
        }

        var prevU = MathF.Max(0f, Position - Delay);
        if (t < Delay && !SeqStarted)
        {
            return;
        }

        var newU = MathF.Max(0f, t - Delay);
        var d = SeqDuration;
        var first = !SeqStarted;
        SeqStarted = true;
        if (first)
        {
            Fire(OnStart, "start");
        }

        // LoopOf would divide by zero here. Children at time 0, callbacks included, are still
        // played.
        if (d <= 0f)
        {
            RenderForward(0f);
            return;
        }

        // Plays each loop boundary crossed since the last render, so a long frame skips no child.
        // With d = 2, going from 1.5 to 4.5 finishes loops 0 and 1, then shows loop 2 at 0.5.
        var i = LoopOf(prevU, d);
        var guard = 0;
        while (true)
        {
            var loopEnd = (i + 1) * d;
            var last = Loops > 0 && i >= Loops - 1;
            if (newU < loopEnd - Epsilon || last)
            {
                var u = MathF.Min(newU, loopEnd);
                Render(i, u - (i * d), d);
                break;
            }

            Render(i, d, d);
            if (!Alive)
            {
                return;
            }

            // Step callbacks fire for top-level sequences only; a nested one stays silent at its
            // loop ends.
            if (Parent is null)
            {
                Fire(OnStepComplete, "step");
            }

            i++;
            // A yoyo sequence is not reset, since its next loop runs the children back from where
            // they stand.
            if (LoopType == LoopType.Restart)
            {
                ResetChildren();
            }

            // Bounds the catch-up when loops are very short against the step; Goto still records t
            // as the new Position.
            if (++guard > 10000)
            {
                break;
            }
        }
    }

    private int LoopOf(float u, float d)
    {
        // The tolerance counts a time on a boundary as the next loop: with d = 2, u = 2 gives loop
        // 1, as the finished loop was already played.
        var i = (int)MathF.Floor((u + Epsilon) / d);
        if (Loops > 0)
        {
            i = Math.Min(i, Loops - 1);
        }

        return Math.Max(0, i);
    }

    /// <summary>Renders loop <paramref name="loop"/> at <paramref name="inLoop"/> seconds into it.</summary>
    private void Render(int loop, float inLoop, float d)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            // An odd yoyo loop mirrors the time: with d = 4, one second into the loop shows the
            // children at 3.
            RenderBackward(d - inLoop);
        }
        else
        {
            RenderForward(inLoop);
        }
    }

    private void RenderForward(float p)
    {
        var list = Children;
        for (var k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (c.DoneInParent)
            {
                continue;
            }

            // Stopping here relies on Children being ordered by StartInParent; a child out of
            // order would be held back by a later one before it.
            if (p < c.StartInParent - Epsilon)
            {
                break;
            }

            var full = c.FullDuration;
            var local = MathF.Max(0f, p - c.StartInParent);
            var reached = local >= full - Epsilon;
            if (reached)
            {
                // Clamps to the exact end, so a child whose end falls between two frames still
                // shows its final value. An endless child has infinite length and never gets here.
                local = full;
            }

            if (c.Kind != TweenKind.Callback)
            {
                c.Goto(local);
                Fire(c.OnUpdate, "update");
            }

            if (reached)
            {
                c.DoneInParent = true;
                Fire(c.OnComplete, "complete");
            }

            if (!Alive)
            {
                // A callback killed this sequence.
                return;
            }
        }
    }

    private void RenderBackward(float p)
    {
        var list = Children;
        for (var k = list.Count - 1; k >= 0; k--)
        {
            var c = list[k];
            var end = c.StartInParent + c.FullDuration;
            // The time is still past this child's end, so it keeps its end state. For a child from
            // 1 to 3, p = 3.5 skips it, p = 2 shows it at 1 and p = 0.5 puts it at 0.
            if (p >= end - Epsilon)
            {
                continue;
            }

            c.DoneInParent = false;
            if (c.Kind != TweenKind.Callback && (c.Started || c.SeqStarted))
            {
                c.Goto(MathF.Max(0f, p - c.StartInParent));
            }
        }
    }

    /// <summary>Puts every child that has run back to its start, last first, and marks all as not reached.</summary>
    internal void ResetChildren()
    {
        var list = Children;
        // Last first, so when several children drive the same property, the earliest one writes
        // last and its start value remains.
        for (var k = list.Count - 1; k >= 0; k--)
        {
            var c = list[k];
            c.DoneInParent = false;
            if (c.Kind == TweenKind.Callback)
            {
                continue;
            }

            if (c.IsSequence)
            {
                // Resets a nested sequence directly instead of through Goto, which would start it
                // again and fire its start callback.
                if (c.SeqStarted)
                {
                    c.ResetChildren();
                    c.SeqStarted = false;
                }

                c.Position = 0f;
            }
            else if (c.Started)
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
