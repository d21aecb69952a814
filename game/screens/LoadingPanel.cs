using System.Collections;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The first screen: each time it is shown it waits <see cref="loadingDuration"/> seconds of scaled game time (held
/// while the time scale is 0) and then reports that loading has finished. A second, extended wait can be started
/// with <see cref="ExtendLoading"/>.
/// </summary>
public sealed class LoadingPanel : UIPanel
{
    /// <summary>Length of the first wait, seconds of scaled time.</summary>
    public float loadingDuration = 3.0f;

    /// <summary>Length of the extended wait, seconds of scaled time.</summary>
    public float extendedDuration = 3.0f;

    private double _waitStart = -1;
    private float _waitLength;

    /// <summary>Raised at the end of each wait, with true for the extended wait.</summary>
    public event LoadingFinishedHandler? OnLoadingFinished;

    /// <summary>Share of the running wait that has passed, 0..1 (scaled time); 0 before the first wait, 1 once a wait ended.</summary>
    public float Progress
    {
        get
        {
            if (_waitStart < 0)
            {
                return 0f;
            }

            if (_waitLength <= 0f)
            {
                return 1f;
            }

            return (float)Math.Clamp((Scene.Time.TotalTime - _waitStart) / _waitLength, 0.0, 1.0);
        }
    }

    /// <summary>True while a wait runs.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Starts the extended wait (<see cref="extendedDuration"/>).</summary>
    public void ExtendLoading() => StartRoutine(WaitLoadingDuration(true));

    protected override void OnShowPanel()
    {
        base.OnShowPanel();

        // The screen's opaque background covers the whole window: nothing of the world would be seen.
        Scene.Drawing.WorldCovered = true;
        StartRoutine(WaitLoadingDuration(false));
    }

    protected override void OnHidePanel()
    {
        base.OnHidePanel();
        Scene.Drawing.WorldCovered = false;
    }

    protected override void OnDestroyed()
    {
        if (IsShown && Object.Scene is { } scene)
        {
            scene.Drawing.WorldCovered = false;
        }
    }

    private IEnumerator WaitLoadingDuration(bool extended)
    {
        _waitLength = extended ? extendedDuration : loadingDuration;
        _waitStart = Scene.Time.TotalTime;
        IsWaiting = true;
        yield return new WaitSeconds(_waitLength);
        IsWaiting = false;
        OnLoadingFinished?.Invoke(extended);
    }
}
