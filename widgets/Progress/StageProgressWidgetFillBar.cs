using KitchenFling.Engine;
using KitchenFling.Engine.UI;

namespace Tovenrik.Widgets;

/// <summary>The bar between two stages of a <see cref="StageProgressWidget"/>; its stage-pass animation fills it from 0 to 1 at an even rate, on scaled time.</summary>
public sealed class StageProgressWidgetFillBar : Component
{
    /// <summary>The image whose fill amount shows the bar's fill.</summary>
    public Image? fillImage;

    private float _stagePassAnimationDuration;
    private bool _isStagePassAnimationActive;
    private double _stagePassAnimationStartTime;
    private Action? _stagePassAnimationFinishCallback;

    /// <summary>True while the bar fills.</summary>
    public bool IsStagePassAnimationActive => _isStagePassAnimationActive;

    /// <summary>The bar's fill, 0..1.</summary>
    public float FillAmount => fillImage?.FillAmount ?? 0f;

    /// <summary>Shows the bar full or empty and sets the fill animation's length (scaled seconds).</summary>
    public void Initialize(bool isFilled, float stagePassAnimationDuration)
    {
        _stagePassAnimationDuration = stagePassAnimationDuration;
        if (fillImage is not null)
        {
            fillImage.FillAmount = isFilled ? 1f : 0f;
        }
    }

    /// <summary>Empties the bar and fills it over the animation's length; then calls <paramref name="finishCallback"/>.</summary>
    public void PlayStagePassAnimation(Action? finishCallback)
    {
        _stagePassAnimationFinishCallback = finishCallback;
        _stagePassAnimationStartTime = Scene.Time.TotalTime;
        _isStagePassAnimationActive = true;
        if (fillImage is not null)
        {
            fillImage.FillAmount = 0f;
        }
    }

    protected override void OnUpdate()
    {
        if (!_isStagePassAnimationActive)
        {
            return;
        }

        var elapsed = (float)(Scene.Time.TotalTime - _stagePassAnimationStartTime);
        var c = _stagePassAnimationDuration > 0f ? WidgetMath.Clamp01(elapsed / _stagePassAnimationDuration) : 1f;
        if (fillImage is not null)
        {
            fillImage.FillAmount = c;
        }

        if (c >= 1f)
        {
            _isStagePassAnimationActive = false;
            var callback = _stagePassAnimationFinishCallback;
            _stagePassAnimationFinishCallback = null;
            callback?.Invoke();
        }
    }
}
