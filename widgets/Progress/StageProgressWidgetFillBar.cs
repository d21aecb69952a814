
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Progress;

/// <summary>The bar between two stages of a <see cref="StageProgressWidget"/>; its stage-pass animation fills it from 0 to 1 at an even rate, on scaled time.</summary>
public sealed class StageProgressWidgetFillBar : StageProgressWidgetPiece
{
    /// <summary>The image whose fill amount shows the bar's fill.</summary>
    public Image? fillImage;

    /// <summary>The bar's fill, 0..1.</summary>
    public float FillAmount => fillImage?.FillAmount ?? 0f;

    /// <summary>Shows the bar full or empty and sets the fill animation's length (scaled seconds).</summary>
    public void Initialize(bool isFilled, float stagePassAnimationDuration)
    {
        SetStagePassAnimationDuration(stagePassAnimationDuration);
        if (fillImage is not null)
        {
            fillImage.FillAmount = isFilled ? 1f : 0f;
        }
    }

    // The animation empties the bar, then fills it over its length.
    protected override void StartStagePass() => ShowStagePass(0f);

    protected override void ShowStagePass(float progress)
    {
        if (fillImage is not null)
        {
            fillImage.FillAmount = progress;
        }
    }
}
