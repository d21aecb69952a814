
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// What the fill widgets (<see cref="GenericProgressBar"/>, <see cref="UnlockProgressWidget"/>) share: a fill 0..1 set
/// at once, or with <see cref="useTimedFill"/> moved towards its target at <see cref="timedFillSpeed"/> units per scaled
/// second after all per-frame calls, raising <see cref="OnTimedFillFinished"/> when it arrives.
/// </summary>
public abstract class TimedFillWidget : Component
{
    /// <summary>Moves the fill towards a new value over time instead of at once.</summary>
    public bool useTimedFill = false;

    /// <summary>Speed of the timed fill, fill units (0..1) per scaled second.</summary>
    public float timedFillSpeed = 1f;

    private float _timedFillTargetAmount;
    private int _timedFillDirectionSign = 1;

    /// <summary>Raised once each time a timed fill reaches its target.</summary>
    public event Action? OnTimedFillFinished;

    /// <summary>The fill shown now, 0..1.</summary>
    public abstract float FillAmount { get; }

    /// <summary>The value the fill moves towards.</summary>
    public float TargetFillAmount => _timedFillTargetAmount;

    /// <summary>
    /// Makes <paramref name="fillAmount"/> (clamped to 0..1) the target and shows it at once when the timed fill is off
    /// or <paramref name="instant"/>, else lets it move there over time.
    /// </summary>
    protected void MoveFillTowards(float fillAmount, bool instant)
    {
        fillAmount = WidgetMath.Clamp01(fillAmount);
        _timedFillTargetAmount = fillAmount;
        if (!useTimedFill || instant)
        {
            UpdateFill(fillAmount);
        }
        else
        {
            _timedFillDirectionSign = fillAmount >= FillAmount ? 1 : -1;
        }
    }

    /// <summary>Shows <paramref name="fill"/> (0..1).</summary>
    protected abstract void UpdateFill(float fill);

    protected override void OnCreate()
    {
        _timedFillTargetAmount = FillAmount;
        UpdateFill(FillAmount);
    }

    protected override void OnLateUpdate()
    {
        if (!useTimedFill || WidgetMath.Approximately(FillAmount, _timedFillTargetAmount))
        {
            return;
        }

        var step = timedFillSpeed * Scene.Time.DeltaTime;
        var fill = _timedFillDirectionSign > 0
            ? MathF.Min(FillAmount + step, _timedFillTargetAmount)
            : MathF.Max(FillAmount - step, _timedFillTargetAmount);
        UpdateFill(fill);
        if (WidgetMath.Approximately(FillAmount, _timedFillTargetAmount))
        {
            OnTimedFillFinished?.Invoke();
        }
    }
}
