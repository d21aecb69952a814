/*
 * Runs two independent timers in scene seconds: one alternates positive and negative emoji bursts,
 * the other replays the sun and confetti as a round. OnStart sets the first due times and OnUpdate
 * checks them after the keys. Widgets left null are skipped.
 */
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;
using Tovenrik.Widgets.FeedbackEffects;

namespace KitchenFling.Demos.Gallery;

/// <summary>Plays the feedback page's widgets on a schedule and on the K and L keys.</summary>
public sealed class FeedbackPageDriver : Component
{
    private double _nextEmoji;
    private double _nextRound;
    private bool _positiveNext = true;

    /// <summary>The sun that pops each round.</summary>
    public JapaneseSunPop? Sun { get; set; }

    /// <summary>The emoji burst.</summary>
    public EmojiFeedbackWidget? Emoji { get; set; }

    /// <summary>The confetti played each round.</summary>
    public UIParticleEffect? Confetti { get; set; }

    protected override void OnStart()
    {
        var now = Scene.Time.TotalTime;
        _nextEmoji = now + 1.5;
        _nextRound = now + 5;
        // Only the confetti needs a start here, since the page sets the sun to pop when enabled.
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

        if (Emoji is not null && now >= _nextEmoji)
        {
            // Counted from the current frame, so after a long stall one burst plays instead of
            // several to catch up. Key presses do not move this time or the alternation.
            _nextEmoji = now + 2.5;
            if (_positiveNext)
            {
                Emoji.PlayPositiveFeedback();
            }
            else
            {
                Emoji.PlayNegativeFeedback();
            }

            _positiveNext = !_positiveNext;
        }

        if (now >= _nextRound)
        {
            _nextRound = now + 5;
            Sun?.PlayPop();
            Confetti?.Play();
        }
    }
}
