using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace Tovenrik.Widgets.Countdown;

/// <summary>
/// Plays number pictures counting down (the array from its last entry to its first, <see cref="numberDuration"/> each),
/// then an optional final picture, each one scaling towards <see cref="endScale"/> and fading towards
/// <see cref="endAlpha"/> along its curves. The object is hidden while idle.
/// </summary>
/// <remarks>Runs on the scene's scaled time, in the per-frame step.</remarks>
public sealed class CountdownImageWidget : Component
{
    /// <summary>The number pictures, played from the last to the first.</summary>
    public Sprite?[] numberSprites = Array.Empty<Sprite?>();

    /// <summary>The picture after the numbers, or none.</summary>
    public Sprite? finalSprite;

    /// <summary>Scale blend over each picture's time (0..1 to 0..1); none is linear.</summary>
    public Curve? scaleAnimationCurve;

    /// <summary>Alpha blend over each picture's time (0..1 to 0..1); none is linear.</summary>
    public Curve? alphaAnimationCurve;

    /// <summary>Scale at a picture's end.</summary>
    public float endScale = 1.5f;

    /// <summary>Alpha at a picture's end.</summary>
    public float endAlpha = 0f;

    /// <summary>Scaled seconds per number.</summary>
    public float numberDuration = 0.75f;

    /// <summary>Scaled seconds of the final picture.</summary>
    public float finalSpriteDuration = 0.75f;

    private Image? image;
    private bool waitFinalSprite;
    private double countdownStartTime = -1;
    private float countdownTotalDuration;
    private int stageCount;

    /// <summary>
    /// Raised once per countdown: when the final picture is first shown (without <c>waitFinalSprite</c>), else when the
    /// countdown ends.
    /// </summary>
    public event Action? OnCountdownFinished;

    /// <summary>True from <see cref="StartCountdown"/> until the sequence ends.</summary>
    public bool IsCountdownActive => countdownStartTime >= 0;

    /// <summary>Pictures in the sequence (numbers, and the final one when set).</summary>
    public int StageCount => stageCount;

    /// <summary>Scaled seconds of the whole sequence.</summary>
    public float TotalDuration => countdownTotalDuration;

    /// <summary>Shows the object and starts the sequence; with <paramref name="waitFinalSprite"/> the event waits for the final picture's end.</summary>
    public void StartCountdown(bool waitFinalSprite)
    {
        this.waitFinalSprite = waitFinalSprite;
        Object.SetActive(true);
        countdownStartTime = Scene.Time.TotalTime;
        var count = numberSprites?.Length ?? 0;
        countdownTotalDuration = numberDuration * count;
        stageCount = count;
        if (finalSprite is not null)
        {
            countdownTotalDuration += finalSpriteDuration;
            stageCount++;
        }
    }

    protected override void OnCreate()
    {
        image = GetComponent<Image>();
        Object.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (countdownStartTime < 0)
        {
            return;
        }

        var e = (float)(Scene.Time.TotalTime - countdownStartTime);
        var count = numberSprites?.Length ?? 0;
        var k = numberDuration > 0f ? (int)MathF.Floor(e / numberDuration) : int.MaxValue;
        if (k < count)
        {
            Show(numberSprites![count - 1 - k]);
            Animate(WidgetMath.Clamp01((e - (numberDuration * k)) / numberDuration));
        }
        else if (finalSprite is not null)
        {
            if (image is not null && !ReferenceEquals(image.Sprite, finalSprite) && !waitFinalSprite)
            {
                OnCountdownFinished?.Invoke();
            }

            Show(finalSprite);
            Animate(finalSpriteDuration > 0f ? WidgetMath.Clamp01((e - (numberDuration * count)) / finalSpriteDuration) : 1f);
        }

        if (e > countdownTotalDuration)
        {
            countdownStartTime = -1;
            if (waitFinalSprite || finalSprite is null)
            {
                OnCountdownFinished?.Invoke();
            }

            Object.SetActive(false);
        }
    }

    private void Show(Sprite? sprite)
    {
        if (image is null || ReferenceEquals(image.Sprite, sprite))
        {
            return;
        }

        image.Sprite = sprite;
        image.SetNativeSize();
    }

    private void Animate(float f)
    {
        var s = WidgetMath.Lerp(1f, endScale, scaleAnimationCurve?.Evaluate(f) ?? f);
        Transform.LocalScale = new Vector3(s, s, s);
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(WidgetMath.Lerp(1f, endAlpha, alphaAnimationCurve?.Evaluate(f) ?? f));
        }
    }
}
