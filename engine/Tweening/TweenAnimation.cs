using System.Numerics;
using Tovenrik.Runtime.Animation;

namespace Tovenrik.Runtime.Tweening;

/// <summary>
/// A component that holds one tween set up in a template (a shake, a spin, a wobble) and plays, pauses and rewinds it.
/// Set the fields when building the template; the tween is made on first use or on the first frame, and kept after
/// it completes so it can be rewound and played again. It pauses while the component is disabled.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween _tween;
    private bool _resumeOnEnable;

    public TweenAnimationKind Kind { get; set; } = TweenAnimationKind.LocalMove;

    /// <summary>The transform to tween; null means this object's.</summary>
    public Transform? Target { get; set; }

    /// <summary>The colour target for <see cref="TweenAnimationKind.Color"/> and <see cref="TweenAnimationKind.Alpha"/>; null means the first one on this object.</summary>
    public IColorTarget? ColorTarget { get; set; }

    /// <summary>End value (world or local units, Euler degrees, or scale; one-value kinds read X).</summary>
    public Vector3 EndValue { get; set; }

    /// <summary>End colour for <see cref="TweenAnimationKind.Color"/>.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>The end value is an offset from the value at the start.</summary>
    public bool Relative { get; set; }

    /// <summary>Seconds per loop.</summary>
    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Tween.DefaultEase;

    /// <summary>Easing curve, used when <see cref="Ease"/> is <see cref="Ease.Custom"/>.</summary>
    public Curve? EaseCurve { get; set; }

    /// <summary>Loop count; -1 loops without end.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Seconds before the first loop.</summary>
    public float Delay { get; set; }

    /// <summary>Plays on the first frame.</summary>
    public bool AutoPlay { get; set; } = true;

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public bool Unscaled { get; set; }

    /// <summary>Swing count of the punch kinds.</summary>
    public int Vibration { get; set; } = 10;

    /// <summary>How far punch swings go the other way, 0..1.</summary>
    public float Elasticity { get; set; } = 1f;

    /// <summary>Jump height in world units.</summary>
    public float JumpHeight { get; set; } = 1f;

    public int JumpCount { get; set; } = 1;

    /// <summary>Called each time the tween completes.</summary>
    public event Action? Completed;

    /// <summary>The tween (made on first use).</summary>
    public Tween Tween
    {
        get
        {
            EnsureTween();
            return _tween;
        }
    }

    /// <summary>True while the tween advances.</summary>
    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>Plays from where it is; a completed tween plays again from the start.</summary>
    public void Play()
    {
        EnsureTween();
        if (_tween.IsComplete)
        {
            _tween.Restart();
        }
        else
        {
            _tween.Play();
        }
    }

    /// <summary>Holds the tween where it is.</summary>
    public void Pause()
    {
        EnsureTween();
        _tween.Pause();
    }

    /// <summary>Puts the target back to the start value and pauses.</summary>
    public void Rewind()
    {
        EnsureTween();
        _tween.Rewind();
    }

    /// <summary>Rewinds and plays.</summary>
    public void Restart()
    {
        EnsureTween();
        _tween.Restart();
    }

    protected internal override void OnStart()
    {
        var made = !_tween.IsActive;
        EnsureTween();
        if (made && AutoPlay)
        {
            _tween.Play();
        }
    }

    protected internal override void OnEnabled()
    {
        if (_resumeOnEnable)
        {
            _resumeOnEnable = false;
            _tween.Play();
        }
    }

    protected internal override void OnDisabled()
    {
        if (_tween.IsPlaying)
        {
            _resumeOnEnable = true;
            _tween.Pause();
        }
    }

    protected internal override void OnDestroyed() => _tween.Kill();

    private void EnsureTween()
    {
        if (_tween.IsActive)
        {
            return;
        }

        var tr = Target ?? Transform;
        var t = Kind switch
        {
            TweenAnimationKind.Move => tr.TweenMove(EndValue, Duration),
            TweenAnimationKind.LocalMove => tr.TweenLocalMove(EndValue, Duration),
            TweenAnimationKind.LocalMoveX => tr.TweenLocalMoveX(EndValue.X, Duration),
            TweenAnimationKind.LocalMoveY => tr.TweenLocalMoveY(EndValue.X, Duration),
            TweenAnimationKind.LocalMoveZ => tr.TweenLocalMoveZ(EndValue.X, Duration),
            TweenAnimationKind.Rotate => tr.TweenRotate(EndValue, Duration),
            TweenAnimationKind.LocalRotate => tr.TweenLocalRotate(EndValue, Duration),
            TweenAnimationKind.RotateBy => tr.TweenRotateBy(EndValue, Duration),
            TweenAnimationKind.Scale => tr.TweenScale(EndValue, Duration),
            TweenAnimationKind.Color => ColorTargetOrThrow().TweenColor(Scene, EndColor, Duration),
            TweenAnimationKind.Alpha => ColorTargetOrThrow().TweenAlpha(Scene, EndValue.X, Duration),
            TweenAnimationKind.PunchPosition => tr.TweenPunchPosition(EndValue, Duration, Vibration, Elasticity),
            TweenAnimationKind.PunchRotation => tr.TweenPunchRotation(EndValue, Duration, Vibration, Elasticity),
            TweenAnimationKind.PunchScale => tr.TweenPunchScale(EndValue, Duration, Vibration, Elasticity),
            TweenAnimationKind.Jump => tr.TweenJump(EndValue, JumpHeight, JumpCount, Duration),
            _ => throw new InvalidOperationException($"Unknown tween kind {Kind}."),
        };

        if (EaseCurve is not null && Ease == Ease.Custom)
        {
            t.SetEase(EaseCurve);
        }
        else
        {
            t.SetEase(Ease);
        }

        _tween = t.SetLoops(Loops, LoopType)
            .SetDelay(Delay)
            .SetUnscaled(Unscaled)
            .SetRelative(Relative)
            .SetAutoKill(false)
            .SetLink(Object)
            .OnComplete(() => Completed?.Invoke())
            .Pause();
    }

    private IColorTarget ColorTargetOrThrow() =>
        ColorTarget ?? GetComponent<IColorTarget>() ?? throw new InvalidOperationException($"'{Name}' has no colour target for its tween animation.");
}
