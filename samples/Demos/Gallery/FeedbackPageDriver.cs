using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;
using Tovenrik.Widgets.FeedbackEffects;

namespace KitchenFling.Demos.Gallery;

/// <summary>Plays the feedback page's widgets on a schedule and on the K and L keys.</summary>
public sealed class FeedbackPageDriver : Component
{
    private double nextEmoji;
    private double nextRound;
    private bool positiveNext = true;

    /// <summary>The sun that pops each round.</summary>
    public JapaneseSunPop? Sun { get; set; }

    /// <summary>The emoji burst.</summary>
    public EmojiFeedbackWidget? Emoji { get; set; }

    /// <summary>The confetti played each round.</summary>
    public UIParticleEffect? Confetti { get; set; }

    protected override void OnStart()
    {
        var now = Scene.Time.TotalTime;
        nextEmoji = now + 1.5;
        nextRound = now + 5;
        Confetti?.Play();
    }

    protected override void OnUpdate()
    {
        var now = Scene.Time.TotalTime;
        var raw = Scene.RawInput;
        if (raw.WasKeyPressed(Key.K))
        {
            Emoji?.PlayPositiveFeedback();
        }

        if (raw.WasKeyPressed(Key.L))
        {
            Emoji?.PlayNegativeFeedback();
        }

        if (Emoji is not null && now >= nextEmoji)
        {
            nextEmoji = now + 2.5;
            if (positiveNext)
            {
                Emoji.PlayPositiveFeedback();
            }
            else
            {
                Emoji.PlayNegativeFeedback();
            }

            positiveNext = !positiveNext;
        }

        if (now >= nextRound)
        {
            nextRound = now + 5;
            Sun?.PlayPop();
            Confetti?.Play();
        }
    }
}
