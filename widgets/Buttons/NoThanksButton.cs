using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Buttons;

/// <summary>
/// Fades a secondary button in late: after <see cref="PlayFadeIn"/> its canvas group stays invisible for
/// <see cref="fadeInDelay"/> scaled seconds, fades in over <see cref="fadeInDuration"/>, and can be pressed only when fully shown.
/// </summary>
public sealed class NoThanksButton : Component
{
    /// <summary>The group that holds the button.</summary>
    public CanvasGroup? parentCanvasGroup;

    /// <summary>Fade in each time the component is enabled.</summary>
    public bool playFadeInOnEnable = false;

    /// <summary>Scaled seconds before the fade starts.</summary>
    public float fadeInDelay = 1f;

    /// <summary>Scaled seconds of the fade; 0 shows the button at once when the delay has passed.</summary>
    public float fadeInDuration = 1f;

    /// <summary>True while the fade runs.</summary>
    public bool isFadeInAnimationActive;

    /// <summary>Scaled time the fade was started at, seconds.</summary>
    public double fadeInAnimationStartTime;

    /// <summary>Hides the button, makes it unpressable and starts the delayed fade.</summary>
    public void PlayFadeIn()
    {
        if (parentCanvasGroup is not null)
        {
            parentCanvasGroup.Alpha = 0f;
            parentCanvasGroup.Interactable = false;
        }

        fadeInAnimationStartTime = Scene.Time.TotalTime;
        isFadeInAnimationActive = true;
    }

    protected override void OnCreate()
    {
        if (fadeInDuration > float.Epsilon && parentCanvasGroup is not null)
        {
            parentCanvasGroup.Alpha = 0f;
            parentCanvasGroup.Interactable = false;
        }
    }

    protected override void OnEnabled()
    {
        if (playFadeInOnEnable)
        {
            PlayFadeIn();
        }
    }

    protected override void OnUpdate()
    {
        if (!isFadeInAnimationActive)
        {
            return;
        }

        var t = (Scene.Time.TotalTime - fadeInAnimationStartTime - fadeInDelay) / fadeInDuration;
        if (parentCanvasGroup is not null)
        {
            parentCanvasGroup.Alpha = double.IsNaN(t) ? 0f : (float)Math.Clamp(t, 0.0, 1.0);
        }

        if (t >= 1.0)
        {
            if (parentCanvasGroup is not null)
            {
                parentCanvasGroup.Interactable = true;
            }

            isFadeInAnimationActive = false;
        }
    }
}
