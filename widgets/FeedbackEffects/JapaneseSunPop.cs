using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.FeedbackEffects;

/// <summary>
/// Pops a sun-ray picture in: the object grows from a hundredth of its size to full size over
/// <see cref="popDuration"/> while its canvas group shows it; the sun images turn all the time, even ones
/// counter-clockwise and odd ones clockwise.
/// </summary>
/// <remarks>Times are the scene's scaled time in seconds; turning speeds are degrees per scaled second.</remarks>
public sealed class JapaneseSunPop : Component
{
    private const float HiddenScale = 0.01f;

    /// <summary>The group that hides the sun until it pops.</summary>
    public CanvasGroup? parentCanvasGroup;

    /// <summary>The turning sun pictures.</summary>
    public Image?[] sunImages = Array.Empty<Image?>();

    /// <summary>Pop each time the component is enabled.</summary>
    public bool playPopOnEnable = false;

    /// <summary>Scaled seconds of the pop; 0 or less pops to full size at once.</summary>
    public float popDuration = 0.3f;

    /// <summary>Turning speed of the sun images, degrees per scaled second.</summary>
    public float turnSpeed = 10f;

    private bool isPopAnimationActive;
    private double popAnimationStartTime;

    /// <summary>True while the pop grows the object.</summary>
    public bool IsPopAnimationActive => isPopAnimationActive;

    /// <summary>Shows the group and grows the object from a hundredth of its size.</summary>
    public void PlayPop()
    {
        Transform.LocalScale = new Vector3(HiddenScale);
        if (parentCanvasGroup is not null)
        {
            parentCanvasGroup.Alpha = 1f;
        }

        popAnimationStartTime = Scene.Time.TotalTime;
        isPopAnimationActive = true;
    }

    protected override void OnCreate()
    {
        if (popDuration > float.Epsilon)
        {
            Transform.LocalScale = new Vector3(HiddenScale);
            if (parentCanvasGroup is not null)
            {
                parentCanvasGroup.Alpha = 0f;
            }
        }
    }

    protected override void OnEnabled()
    {
        if (playPopOnEnable)
        {
            PlayPop();
        }
    }

    protected override void OnUpdate()
    {
        var time = Scene.Time;
        if (isPopAnimationActive)
        {
            var f = popDuration > 0f ? (float)Math.Clamp((time.TotalTime - popAnimationStartTime) / popDuration, 0.0, 1.0) : 1f;
            var s = HiddenScale + ((1f - HiddenScale) * f);
            Transform.LocalScale = new Vector3(s);
            if (f >= 1f)
            {
                isPopAnimationActive = false;
            }
        }

        var turn = turnSpeed * time.DeltaTime;
        var images = sunImages;
        for (var i = 0; i < images.Length; i++)
        {
            var image = images[i];
            if (image is null)
            {
                continue;
            }

            var degrees = i % 2 == 0 ? turn : -turn;
            image.Transform.LocalRotation *= Rotation.Euler(0f, 0f, degrees);
        }
    }
}
