using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace KitchenFling.Demos.Gallery;

/// <summary>Keeps the progress page moving: new bar and padlock targets, stage passes and star plays on a schedule.</summary>
public sealed class ProgressPageDriver : Component
{
    private static readonly float[] BarTargets = { 0.85f, 0.35f, 1f, 0.1f, 0.6f };
    private double _nextBar;
    private double _nextStage;
    private double _nextStars;
    private int _barStep;
    private int _starStep;
    private Action? _stagePassed;

    /// <summary>The bar.</summary>
    public GenericProgressBar? Bar { get; set; }

    /// <summary>The shader-filled padlock.</summary>
    public UnlockProgressWidget? Unlock { get; set; }

    /// <summary>The stage row.</summary>
    public StageProgressWidget? Stages { get; set; }

    /// <summary>The icon shown on the last stage.</summary>
    public Sprite? StageIcon { get; set; }

    /// <summary>The star row.</summary>
    public StarProgressWidget? Stars { get; set; }

    /// <summary>Plays the next stage pass, or starts the row again after the last stage.</summary>
    public void PassStage()
    {
        if (Stages is null || Stages.IsStagePassAnimationActive)
        {
            return;
        }

        _nextStage = Scene.Time.TotalTime + 2.5;
        if (Stages.ActiveItemIndex >= Stages.TotalItemCount - 1)
        {
            InitializeStages();
            return;
        }

        Stages.PlayStagePassAnimation(_stagePassed ??= StagePassed);
    }

    /// <summary>Plays the stars from hidden up to <paramref name="count"/> filled.</summary>
    public void PlayStars(int count)
    {
        if (Stars is null)
        {
            return;
        }

        Stars.Reset();
        Stars.Play(count);
        _nextStars = Scene.Time.TotalTime + 4.5;
    }

    protected override void OnStart()
    {
        InitializeStages();
        var now = Scene.Time.TotalTime;
        _nextBar = now + 0.3;
        _nextStage = now + 1.5;
        PlayStars(2);
    }

    protected override void OnUpdate()
    {
        var now = Scene.Time.TotalTime;
        if (now >= _nextBar)
        {
            _nextBar = now + 2.2;
            _barStep = (_barStep + 1) % BarTargets.Length;
            Bar?.SetFill(BarTargets[_barStep]);
            Unlock?.SetFill(BarTargets[(_barStep + 2) % BarTargets.Length]);
        }

        if (now >= _nextStage)
        {
            PassStage();
        }

        if (now >= _nextStars)
        {
            _starStep = (_starStep % 3) + 1;
            PlayStars(_starStep);
        }
    }

    private void InitializeStages()
    {
        if (Stages is null)
        {
            return;
        }

        Stages.Initialize(5, 0);
        Stages.SetItemIcon(4, StageIcon);
    }

    private void StagePassed() => _nextStage = Scene.Time.TotalTime + 1.2;
}
