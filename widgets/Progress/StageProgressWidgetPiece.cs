
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// What the pieces of a <see cref="StageProgressWidget"/> (<see cref="StageProgressWidgetKnob"/>,
/// <see cref="StageProgressWidgetFillBar"/>) share: the stage-pass animation, which runs from 0 to 1 at an even rate
/// over its length on scaled time, in the per-frame step, and calls its finish callback once when it arrives.
/// </summary>
public abstract class StageProgressWidgetPiece : Component
{
    private float _stagePassAnimationDuration;
    private bool _isStagePassAnimationActive;
    private double _stagePassAnimationStartTime;
    private Action? _stagePassAnimationFinishCallback;

    /// <summary>True while the stage-pass animation runs.</summary>
    public bool IsStagePassAnimationActive => _isStagePassAnimationActive;

    /// <summary>Starts the stage-pass animation from its first frame; then calls <paramref name="finishCallback"/>.</summary>
    public void PlayStagePassAnimation(Action? finishCallback)
    {
        _stagePassAnimationFinishCallback = finishCallback;
        _stagePassAnimationStartTime = Scene.Time.TotalTime;
        _isStagePassAnimationActive = true;
        StartStagePass();
    }

    /// <summary>Sets the stage-pass animation's length, scaled seconds (0 or less: it ends on its first frame).</summary>
    protected void SetStagePassAnimationDuration(float duration) => _stagePassAnimationDuration = duration;

    /// <summary>Shows the animation's start.</summary>
    protected abstract void StartStagePass();

    /// <summary>Shows the animation at <paramref name="progress"/> (0..1).</summary>
    protected abstract void ShowStagePass(float progress);

    protected override void OnUpdate()
    {
        if (!_isStagePassAnimationActive)
        {
            return;
        }

        var elapsed = (float)(Scene.Time.TotalTime - _stagePassAnimationStartTime);
        var c = _stagePassAnimationDuration > 0f ? WidgetMath.Clamp01(elapsed / _stagePassAnimationDuration) : 1f;
        ShowStagePass(c);
        if (c >= 1f)
        {
            _isStagePassAnimationActive = false;
            var callback = _stagePassAnimationFinishCallback;
            _stagePassAnimationFinishCallback = null;
            callback?.Invoke();
        }
    }
}
