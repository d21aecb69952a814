using System.Numerics;
using Tovenrik.Runtime.Animation;

namespace Tovenrik.Runtime.Tweening;

/// <summary>
/// A handle to a tween (or a sequence, or a delayed call) run by the scene's <see cref="TweenRunner"/>.
/// Tweens play on their own from the next tween step of the frame: set them up (ease, loops, delay, callbacks)
/// right after creating them, or add them to a sequence. Finished tweens are killed and their objects reused;
/// a handle whose tween was killed does nothing and reports <see cref="IsActive"/> false.
/// Times are seconds on scaled time unless <see cref="SetUnscaled"/> is asked for.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    /// <summary>The easing a new tween gets.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly TweenNode? _node;
    private readonly int _version;

    internal Tween(TweenNode node)
    {
        this._node = node;
        _version = node.Version;
    }

    /// <summary>True while the tween exists: not killed (finished tweens are killed unless <see cref="SetAutoKill"/> false).</summary>
    public bool IsActive => _node is not null && _node.Version == _version && _node.Alive;

    /// <summary>True while the tween is set to advance (not paused, not complete).</summary>
    public bool IsPlaying => IsActive && _node!.Playing && !_node.Completed;

    /// <summary>True once a kept tween (<see cref="SetAutoKill"/> false) has reached its end.</summary>
    public bool IsComplete => IsActive && _node!.Completed;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => IsActive ? (float)_node!.Elapsed : 0f;

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration => IsActive ? _node!.LoopLength : 0f;

    /// <summary>Delay plus all loops in seconds; infinite for endless loops.</summary>
    public float FullDuration => IsActive ? _node!.FullDuration : 0f;

    internal TweenNode? Node => IsActive ? _node : null;

    private bool Editable => IsActive;

    private bool Controllable => IsActive && _node!.Parent is null;

    // ------------------------------------------------------------ creation

    /// <summary>
    /// Tweens a float read by <paramref name="getter"/> (when the tween starts) to <paramref name="endValue"/>, written through
    /// <paramref name="setter"/>. A setter that is a component's method ties the tween to that component's object (see <see cref="SetLink"/>).
    /// </summary>
    public static Tween To(Scene scene, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = TweenRunner.Of(scene).Rent(TweenKind.Float);
        t.GetFloat = getter;
        t.SetFloat = setter;
        t.To = new Vector4(endValue, 0, 0, 0);
        t.Duration = Math.Max(0f, duration);
        t.Link = LinkOf(setter.Target);
        t.Target = setter.Target;
        return new Tween(t);
    }

    /// <summary>Tweens a plain value from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Value(Scene scene, float from, float to, float duration, Action<float> onValue)
    {
        var t = TweenRunner.Of(scene).Rent(TweenKind.Float);
        t.SetFloat = onValue;
        t.From = new Vector4(from, 0, 0, 0);
        t.FromSet = true;
        t.To = new Vector4(to, 0, 0, 0);
        t.Duration = Math.Max(0f, duration);
        t.Link = LinkOf(onValue.Target);
        t.Target = onValue.Target;
        return new Tween(t);
    }

    /// <summary>Tweens a colour (all four channels) read and written through the two functions.</summary>
    public static Tween ToColor(Scene scene, Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var t = TweenRunner.Of(scene).Rent(TweenKind.Color);
        t.GetColor = getter;
        t.SetColor = setter;
        t.To = new Vector4(endValue.R, endValue.G, endValue.B, endValue.A);
        t.Duration = Math.Max(0f, duration);
        t.Link = LinkOf(setter.Target);
        t.Target = setter.Target;
        return new Tween(t);
    }

    /// <summary>Tweens only the alpha of a colour; red, green and blue are read back each step and kept as they are then.</summary>
    public static Tween ToAlpha(Scene scene, Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        var t = TweenRunner.Of(scene).Rent(TweenKind.Alpha);
        t.GetColor = getter;
        t.SetColor = setter;
        t.To = new Vector4(0, 0, 0, endAlpha);
        t.Duration = Math.Max(0f, duration);
        t.Link = LinkOf(setter.Target);
        t.Target = setter.Target;
        return new Tween(t);
    }

    /// <summary>An empty sequence in <paramref name="scene"/>, playing from the next tween step.</summary>
    public static Sequence Sequence(Scene scene) => new(TweenRunner.Of(scene).Rent(TweenKind.Sequence));

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds, of real time when <paramref name="unscaled"/>
    /// (then a time scale of 0 does not hold it back). When the callback is a method of a component (or a lambda that uses
    /// nothing but that component), the call is dropped if the component's object is destroyed first.
    /// </summary>
    public static Tween DelayedCall(Scene scene, float delay, Action callback, bool unscaled = false)
    {
        var t = TweenRunner.Of(scene).Rent(TweenKind.Interval);
        t.Duration = Math.Max(0f, delay);
        t.OnComplete = callback;
        t.Unscaled = unscaled;
        t.Link = LinkOf(callback.Target);
        return new Tween(t);
    }

    /// <summary>Kills every tween whose target (transform, colour target, setter's object or linked object) is <paramref name="target"/>.</summary>
    public static int KillTweensOf(Scene scene, object target, bool complete = false) => TweenRunner.Of(scene).KillTweensOf(target, complete);

    internal static Tween ForTransform(Transform transform, TweenKind kind, Vector3 end, float duration)
    {
        var scene = transform.Object.Scene ?? throw new InvalidOperationException($"'{transform.Object.Name}' is not in a scene; tweens need one.");
        var t = TweenRunner.Of(scene).Rent(kind);
        t.Transform = transform;
        t.Target = transform;
        t.To = new Vector4(end, 0f);
        t.Duration = Math.Max(0f, duration);
        return new Tween(t);
    }

    internal static SceneObject? LinkOf(object? o) => o switch
    {
        Component c => c.Object,
        SceneObject so => so,
        Transform tr => tr.Object,
        _ => null,
    };

    // ------------------------------------------------------------ set-up (chainable)

    /// <summary>Sets the easing; <paramref name="overshoot"/> is used by the back eases.</summary>
    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        if (Editable)
        {
            _node!.Ease = ease;
            _node.Overshoot = overshoot;
        }

        return this;
    }

    /// <summary>Eases by a curve read on 0..1.</summary>
    public Tween SetEase(Curve curve)
    {
        if (Editable)
        {
            _node!.Ease = Ease.Custom;
            _node.Curve = curve;
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 = without end), each loop restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Editable)
        {
            _node!.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            _node.LoopType = type;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (once, not per loop). The start value is read when the delay is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Editable)
        {
            _node!.Delay = Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Runs on real time, not held back by the time scale (top-level tweens only; a sequence's children follow the sequence).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Editable)
        {
            _node!.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>Whether the tween is killed and recycled when it completes (default true). Keep it (false) to rewind and replay it.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Editable)
        {
            _node!.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>The end value is an offset from the start value (for rotations: Euler degrees turned past the start).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Editable && !_node!.Started)
        {
            _node.Relative = relative;
        }

        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value (plain values, local axis moves).</summary>
    public Tween From(float value)
    {
        if (Editable && !_node!.Started)
        {
            _node.From = new Vector4(value, 0, 0, value);
            _node.FromSet = true;
        }

        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value (positions, scales, Euler degrees of rotations).</summary>
    public Tween From(Vector3 value)
    {
        if (Editable && !_node!.Started)
        {
            _node.From = new Vector4(value, 0f);
            _node.FromSet = true;
        }

        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current colour.</summary>
    public Tween From(Color value)
    {
        if (Editable && !_node!.Started)
        {
            _node.From = new Vector4(value.R, value.G, value.B, value.A);
            _node.FromSet = true;
        }

        return this;
    }

    /// <summary>Ties the tween to an object: when it is destroyed the tween stops without calling back.</summary>
    public Tween SetLink(SceneObject obj)
    {
        if (Editable)
        {
            _node!.Link = obj;
        }

        return this;
    }

    /// <summary>Called when the tween starts (after its delay, when the start value is read).</summary>
    public Tween OnStart(Action callback)
    {
        if (Editable)
        {
            _node!.OnStart = callback;
        }

        return this;
    }

    /// <summary>Called after each step that changed the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Editable)
        {
            _node!.OnUpdate = callback;
        }

        return this;
    }

    /// <summary>Called at the end of each loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Editable)
        {
            _node!.OnStepComplete = callback;
        }

        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is completed by <see cref="Complete"/> or <c>Kill(true)</c>). Never after a plain kill.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Editable)
        {
            _node!.OnComplete = callback;
        }

        return this;
    }

    // ------------------------------------------------------------ control

    /// <summary>Resumes a paused or rewound tween.</summary>
    public Tween Play()
    {
        if (Controllable && !_node!.Completed)
        {
            _node.Playing = true;
        }

        return this;
    }

    /// <summary>Holds the tween where it is.</summary>
    public Tween Pause()
    {
        if (Controllable)
        {
            _node!.Playing = false;
        }

        return this;
    }

    /// <summary>Puts the value back to its start (delay included) and pauses; <see cref="Play"/> plays it again.</summary>
    public Tween Rewind()
    {
        if (Controllable)
        {
            _node!.Runner.Rewind(_node);
        }

        return this;
    }

    /// <summary>Rewinds and plays from the start.</summary>
    public Tween Restart()
    {
        if (Controllable)
        {
            _node!.Runner.Rewind(_node);
            _node.Playing = true;
        }

        return this;
    }

    /// <summary>Jumps to the end value and completes (calls the completion callback).</summary>
    public void Complete()
    {
        if (Controllable)
        {
            _node!.Runner.Complete(_node);
        }
    }

    /// <summary>Stops the tween for good. Without <paramref name="complete"/> the value stays where it is and nothing is called.</summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable)
        {
            return;
        }

        if (complete)
        {
            _node!.Runner.Complete(_node);
        }

        if (IsActive)
        {
            _node!.Runner.Kill(_node);
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(_node, other._node) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_node, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
