using System.Globalization;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Timing;

namespace KitchenFling.Demos.Gallery;

/// <summary>Shows each press's accuracy score and the arrow's multiplier; the arrow swings on 0.8 s after each press.</summary>
public sealed class TimingPageDriver : Component
{
    private double _resumeAt = double.MaxValue;

    /// <summary>The accuracy meter.</summary>
    public AccuracyMechanicWidget? Accuracy { get; set; }

    /// <summary>The text that shows the last score.</summary>
    public TextElement? Score { get; set; }

    /// <summary>The swinging arrow.</summary>
    public MultiplierAccuracyWidget? Multiplier { get; set; }

    /// <summary>The text that shows the last multiplier.</summary>
    public TextElement? MultiplierText { get; set; }

    protected override void OnStart()
    {
        if (Accuracy is not null)
        {
            Accuracy.OnUserClicked += ShowScore;
        }

        Multiplier?.StartWidget();
    }

    protected override void OnDestroyed()
    {
        if (Accuracy is not null)
        {
            Accuracy.OnUserClicked -= ShowScore;
        }
    }

    protected override void OnUpdate()
    {
        var now = Scene.Time.TotalTime;
        if (Multiplier is null)
        {
            return;
        }

        if (now >= _resumeAt)
        {
            _resumeAt = double.MaxValue;
            Multiplier.ResumeWidget();
        }
    }

    private void ShowScore(float score)
    {
        if (Score is not null)
        {
            Score.Text = string.Create(CultureInfo.InvariantCulture, $"score {score:0.00}{(score >= 1f ? "  perfect!" : score <= 0f ? "  missed" : "")}");
        }

        // The same press stops the arrow and reads its sector.
        if (Multiplier is not null && Multiplier.IsPlaying)
        {
            Multiplier.StopWidget();
            _resumeAt = Scene.Time.TotalTime + 0.8;
            if (MultiplierText is not null)
            {
                MultiplierText.Text = string.Create(CultureInfo.InvariantCulture, $"multiplier x{Multiplier.GetMultiplier():0.#}");
            }
        }
    }
}
