using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace KitchenFling.Demos.Gallery;

/// <summary>Keeps the progress page moving: new bar and padlock targets, stage passes and star plays on a schedule.</summary>
public sealed class ProgressPageDriver : Component
{
    private static readonly float[] BarTargets = { 0.85f, 0.35f, 1f, 0.1f, 0.6f };
    private double nextBar;
    private double nextStage;
    private double nextStars;
    private int barStep;
    private int starStep;
    private Action? stagePassed;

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

        nextStage = Scene.Time.TotalTime + 2.5;
        if (Stages.ActiveItemIndex >= Stages.TotalItemCount - 1)
        {
            InitializeStages();
            return;
        }

        Stages.PlayStagePassAnimation(stagePassed ??= StagePassed);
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
        nextStars = Scene.Time.TotalTime + 4.5;
    }

    protected override void OnStart()
    {
        InitializeStages();
        var now = Scene.Time.TotalTime;
        nextBar = now + 0.3;
        nextStage = now + 1.5;
        PlayStars(2);
    }

    protected override void OnUpdate()
    {
        var now = Scene.Time.TotalTime;
        if (now >= nextBar)
        {
            nextBar = now + 2.2;
            barStep = (barStep + 1) % BarTargets.Length;
            Bar?.SetFill(BarTargets[barStep]);
            Unlock?.SetFill(BarTargets[(barStep + 2) % BarTargets.Length]);
        }

        if (now >= nextStage)
        {
            PassStage();
        }

        if (now >= nextStars)
        {
            starStep = (starStep % 3) + 1;
            PlayStars(starStep);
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

    private void StagePassed() => nextStage = Scene.Time.TotalTime + 1.2;
}
