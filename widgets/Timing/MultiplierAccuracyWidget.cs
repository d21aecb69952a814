using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Timing;

/// <summary>
/// An arrow swinging through the angles of a curve; <see cref="GetMultiplier"/> returns the multiplier of the sector it
/// points into. The swing's time runs 0 → 1 → 0 on scaled time (two seconds a period); the arrow's angle is the curve's
/// value at that time × <see cref="arrowMovementSpeed"/>, in degrees about the facing (z) axis.
/// </summary>
public sealed class MultiplierAccuracyWidget : Component
{
    /// <summary>The object that turns.</summary>
    public Transform? arrowPivot;

    /// <summary>Arrow angle in degrees over swing time.</summary>
    public Curve angleLimits = Curve.Linear(0f, -60f, 1f, 60f);

    /// <summary>Stretches the position on the curve (not the period).</summary>
    public float arrowMovementSpeed = 1f;

    /// <summary>The sectors, checked in order; the first that holds the arrow counts.</summary>
    public MultiplierPart[] multiplierParts = Array.Empty<MultiplierPart>();

    private float _animationTime;
    private int _side = 1;

    /// <summary>True while the arrow swings.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The swing time, about 0..1 (it may pass either end by one frame before turning).</summary>
    public float AnimationTime => _animationTime;

    /// <summary>Puts the arrow at the curve's start and starts swinging.</summary>
    public void StartWidget()
    {
        _animationTime = 0f;
        _side = 1;
        SetArrowAngle(angleLimits.Evaluate(0f));
        IsPlaying = true;
    }

    /// <summary>Stops the arrow where it is.</summary>
    public void StopWidget() => IsPlaying = false;

    /// <summary>Swings on from where the arrow stopped.</summary>
    public void ResumeWidget() => IsPlaying = true;

    /// <summary>
    /// The multiplier of the first sector that holds the arrow's angle (limits inclusive), or 1 when none does.
    /// The angle is read from the arrow's local rotation, −180..180 degrees.
    /// </summary>
    public float GetMultiplier()
    {
        var angle = ArrowAngle();
        foreach (var part in multiplierParts)
        {
            var lo = MathF.Min(part.angleLimits.X, part.angleLimits.Y);
            var hi = MathF.Max(part.angleLimits.X, part.angleLimits.Y);
            if (angle >= lo && angle <= hi)
            {
                return part.multiplier;
            }
        }

        return 1f;
    }

    /// <summary>The arrow's angle about the facing axis, degrees in −180..180 (0 without an arrow).</summary>
    public float ArrowAngle()
    {
        if (arrowPivot is null)
        {
            return 0f;
        }

        var deg = Rotation.Wrap360(Rotation.ToEuler(arrowPivot.LocalRotation).Z);

        // Reading an angle back from a rotation is off by a few millionths of a degree; round that away so that
        // an arrow set exactly on a sector's limit counts as on it.
        deg = MathF.Round(deg * 1000f) / 1000f;
        if (deg >= 360f)
        {
            deg -= 360f;
        }

        return deg > 180f ? deg - 360f : deg;
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        _animationTime += Scene.Time.DeltaTime * _side;
        if ((_side > 0 && _animationTime >= 1f) || (_side < 0 && _animationTime <= 0f))
        {
            _side = -_side;
        }

        SetArrowAngle(angleLimits.Evaluate(_animationTime * arrowMovementSpeed));
    }

    private void SetArrowAngle(float degrees)
    {
        if (arrowPivot is not null)
        {
            arrowPivot.LocalRotation = Rotation.Euler(0f, 0f, degrees);
        }
    }
}
