using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// A bar filled by a sliced fill image (an <see cref="Image"/> that is sliced with <see cref="Image.SlicedFill"/>, or
/// filled), with an optional percentage text, an optional colour ramp over the fill and an optional timed fill that
/// moves towards the target at <see cref="TimedFillWidget.timedFillSpeed"/> fill units per scaled second.
/// </summary>
/// <remarks>The timed fill steps after all per-frame calls, on the scene's scaled time.</remarks>
public sealed class GenericProgressBar : TimedFillWidget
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

    private bool _useCustomPercentageText;
    private string? _customPercentageText;

    /// <summary>The fill image's current fill, 0..1.</summary>
    public override float FillAmount => fillImage?.FillAmount ?? 0f;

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

        _useCustomPercentageText = !string.IsNullOrEmpty(percentageText);
        _customPercentageText = percentageText;
        MoveFillTowards(fillAmount, instant);
    }

    protected override void UpdateFill(float fill)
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
