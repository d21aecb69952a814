using System.Numerics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// One star of a <see cref="StarProgressWidget"/>: its rectangle (which gets a canvas group at start-up) and its fill
/// image. Its animations are tween sequences on scaled time that free themselves when done.
/// </summary>
[Serializable]
public sealed class StarItem
{
    /// <summary>Degrees the star is turned (about the facing axis) when its start animation begins.</summary>
    public const float StartRotation = 60f;

    /// <summary>Scale the star has when its start animation begins.</summary>
    public const float StartScale = 2f;

    /// <summary>The star's rectangle; it scales, turns and fades.</summary>
    public UIRect? parentTransform;

    /// <summary>The image whose fill amount shows the star's fill.</summary>
    public Image? fillImage;

    /// <summary>The star's fade, added to <see cref="parentTransform"/>'s object by <see cref="Initialize"/>.</summary>
    public CanvasGroup? canvasGroup;

    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Func<float>? _getFill;
    private Action<float>? _setFill;
    private Sequence _startSequence;
    private Sequence _fillSequence;

    /// <summary>The star's fill, 0..1.</summary>
    public float FillAmount => fillImage?.FillAmount ?? 0f;

    /// <summary>The star's alpha, 0..1.</summary>
    public float Alpha => canvasGroup?.Alpha ?? 1f;

    /// <summary>Adds the canvas group (when there is none yet) and prepares the tween accessors.</summary>
    public void Initialize()
    {
        if (parentTransform is not null)
        {
            canvasGroup ??= parentTransform.GetComponent<CanvasGroup>() ?? parentTransform.Object.AddComponent<CanvasGroup>();
        }

        _getAlpha = () => canvasGroup?.Alpha ?? 1f;
        _setAlpha = a =>
        {
            if (canvasGroup is not null)
            {
                canvasGroup.Alpha = a;
            }
        };
        _getFill = () => FillAmount;
        _setFill = f =>
        {
            if (fillImage is not null)
            {
                fillImage.FillAmount = f;
            }
        };
    }

    /// <summary>Stops the star's animations and empties it; with <paramref name="hide"/> it also becomes invisible.</summary>
    public void Reset(bool hide)
    {
        Kill();
        SetFill(0f);
        if (hide && canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
        }
    }

    /// <summary>Sets the fill at once (no animation).</summary>
    public void SetFill(float fill)
    {
        if (fillImage is not null)
        {
            fillImage.FillAmount = fill;
        }
    }

    /// <summary>
    /// After <paramref name="delay"/> scaled seconds the star, invisible at scale 2 and turned 60°, scales to 1, fades in
    /// and turns back to 0 together over <paramref name="duration"/>; then <paramref name="completeCallback"/> runs.
    /// </summary>
    public void PlayStartAnimiation(float delay, float duration, Action? completeCallback)
    {
        if (parentTransform is null)
        {
            completeCallback?.Invoke();
            return;
        }

        _startSequence.Kill();
        var t = parentTransform.Transform;
        var scene = parentTransform.Scene;
        _setAlpha!(0f);
        t.LocalScale = new Vector3(StartScale);
        t.LocalRotation = Rotation.Euler(0f, 0f, StartRotation);
        var seq = Tween.Sequence(scene).AppendInterval(delay)
            .Append(t.TweenScale(Vector3.One, duration))
            .Join(Tween.To(scene, _getAlpha!, _setAlpha!, 1f, duration))
            .Join(t.TweenLocalRotate(Vector3.Zero, duration))
            .SetLink(parentTransform.Object);
        if (completeCallback is not null)
        {
            seq.OnComplete(completeCallback);
        }

        _startSequence = seq;
    }

    /// <summary>After <paramref name="delay"/> scaled seconds the fill rises from 0 to 1 over <paramref name="duration"/>; then <paramref name="completeCallback"/> runs.</summary>
    public void PlayFillAnimation(float delay, float duration, Action? completeCallback)
    {
        if (parentTransform is null)
        {
            completeCallback?.Invoke();
            return;
        }

        _fillSequence.Kill();
        SetFill(0f);
        var seq = Tween.Sequence(parentTransform.Scene).AppendInterval(delay)
            .Append(Tween.To(parentTransform.Scene, _getFill!, _setFill!, 1f, duration))
            .SetLink(parentTransform.Object);
        if (completeCallback is not null)
        {
            seq.OnComplete(completeCallback);
        }

        _fillSequence = seq;
    }

    private void Kill()
    {
        _startSequence.Kill();
        _fillSequence.Kill();
    }
}
