using KitchenFling.Engine;
using KitchenFling.Engine.UI;

namespace Tovenrik.Widgets;

/// <summary>
/// A bar filled by a sliced fill image (an <see cref="Image"/> that is sliced with <see cref="Image.SlicedFill"/>, or
/// filled), with an optional percentage text, an optional colour ramp over the fill and an optional timed fill that
/// moves towards the target at <see cref="timedFillSpeed"/> fill units per scaled second.
/// </summary>
/// <remarks>The timed fill steps after all per-frame calls, on the scene's scaled time.</remarks>
public sealed class GenericProgressBar : Component
{
    /// <summary>The image whose fill amount (0..1) shows the progress.</summary>
    public Image? fillImage;

    /// <summary>Shows the percentage ("{0}%") or a custom text; optional.</summary>
    public TextElement? progressText;

    /// <summary>Tints the fill image with the blend of <see cref="startDynamicColor"/> and <see cref="endDynamicColor"/> at the fill.</summary>
    public bool useDynamicColoring = false;

    /// <summary>Colour at an empty bar.</summary>
    public Color startDynamicColor = Color.FromHex("FF5C5C");

    /// <summary>Colour at a full bar.</summary>
    public Color endDynamicColor = Color.FromHex("6CC24A");

    /// <summary>Moves the fill towards a new value over time instead of at once.</summary>
    public bool useTimedFill = false;

    /// <summary>Speed of the timed fill, fill units (0..1) per scaled second.</summary>
    public float timedFillSpeed = 1f;

    private float _timedFillTargetAmount;
    private int _timedFillDirectionSign = 1;
    private bool _useCustomPercentageText;
    private string? _customPercentageText;

    /// <summary>Raised once each time a timed fill reaches its target.</summary>
    public event Action? OnTimedFillFinished;

    /// <summary>The fill image's current fill, 0..1.</summary>
    public float FillAmount => fillImage?.FillAmount ?? 0f;

    /// <summary>The value the fill moves towards.</summary>
    public float TargetFillAmount => _timedFillTargetAmount;

    /// <summary>
    /// Sets the fill to <paramref name="fillAmount"/> (clamped to 0..1): at once when the timed fill is off or
    /// <paramref name="instant"/>, else over time. A non-empty <paramref name="percentageText"/> replaces the percentage.
    /// A value approximately equal to the current fill changes nothing, not even the text.
    /// </summary>
    public void SetFill(float fillAmount, bool instant = false, string? percentageText = null)
    {
        if (WidgetMath.Approximately(fillAmount, FillAmount))
        {
            return;
        }

        fillAmount = WidgetMath.Clamp01(fillAmount);
        _timedFillTargetAmount = fillAmount;
        _useCustomPercentageText = !string.IsNullOrEmpty(percentageText);
        _customPercentageText = percentageText;
        if (!useTimedFill || instant)
        {
            UpdateFill(fillAmount);
        }
        else
        {
            _timedFillDirectionSign = fillAmount >= FillAmount ? 1 : -1;
        }
    }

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

    private void UpdateFill(float fill)
    {
        if (fillImage is not null)
        {
            fillImage.FillAmount = fill;
        }

        if (progressText is not null)
        {
            progressText.Text = _useCustomPercentageText ? _customPercentageText! : WidgetMath.PercentText(fill);
        }

        if (useDynamicColoring && fillImage is not null)
        {
            fillImage.Color = Color.Lerp(startDynamicColor, endDynamicColor, fill);
        }
    }
}
