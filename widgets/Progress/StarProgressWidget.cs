using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// A row of stars that appear one after another (<see cref="useStartAnimation"/>) and fill one after another
/// (<see cref="useFillAnimation"/>) up to the number passed to <see cref="Play"/>; <see cref="OnPlayFinished"/> follows.
/// Times are scaled seconds; the tweens use the tweening library's default easing.
/// </summary>
public sealed class StarProgressWidget : Component
{
    /// <summary>The stars, in order.</summary>
    public StarItem[] starItems = Array.Empty<StarItem>();

    /// <summary>Stars appear one after another when played (and are invisible until then).</summary>
    public bool useStartAnimation = false;

    /// <summary>Gap between the stars' appearances, and each appearance's length, scaled seconds.</summary>
    public float startAnimItemDuration = 0.2f;

    /// <summary>Stars fill one after another when played.</summary>
    public bool useFillAnimation = false;

    /// <summary>Gap between the stars' fills, and each fill's length, scaled seconds.</summary>
    public float fillAnimItemDuration = 0.75f;

    private int _filledStarCount;
    private Action? _lastStartDone;
    private Action? _lastFillDone;

    /// <summary>Raised when a play has shown and filled its stars.</summary>
    public event Action? OnPlayFinished;

    /// <summary>The stars filled by the last <see cref="Play"/>.</summary>
    public int FilledStarCount => _filledStarCount;

    /// <summary>Plays the row up to <paramref name="filledStarCount"/> filled stars (clamped to the star count).</summary>
    public void Play(int filledStarCount)
    {
        var stars = starItems;
        var n = Math.Clamp(filledStarCount, 0, stars.Length);
        _filledStarCount = n;
        if (useStartAnimation && stars.Length > 0)
        {
            for (var i = 0; i < stars.Length; i++)
            {
                stars[i].SetFill(!useFillAnimation && i < n ? 1f : 0f);
            }

            for (var i = 0; i < stars.Length; i++)
            {
                var last = i == stars.Length - 1;
                stars[i].PlayStartAnimiation(startAnimItemDuration * i, startAnimItemDuration, last ? _lastStartDone : null);
            }
        }
        else if (useFillAnimation)
        {
            PlayFill();
        }
        else
        {
            for (var i = 0; i < stars.Length; i++)
            {
                stars[i].SetFill(i < n ? 1f : 0f);
            }

            OnPlayFinished?.Invoke();
        }
    }

    /// <summary>Stops the stars' animations and empties them (and hides them when the start animation is on).</summary>
    public void Reset()
    {
        foreach (var star in starItems)
        {
            star.Reset(useStartAnimation);
        }
    }

    protected override void OnCreate()
    {
        _lastStartDone = StartAnimationFinished;
        _lastFillDone = Finished;
        foreach (var star in starItems)
        {
            star.Initialize();
            star.Reset(useStartAnimation);
        }
    }

    private void StartAnimationFinished()
    {
        if (useFillAnimation)
        {
            PlayFill();
        }
        else
        {
            Finished();
        }
    }

    private void PlayFill()
    {
        var n = _filledStarCount;
        if (n == 0)
        {
            Finished();
            return;
        }

        for (var i = 0; i < n; i++)
        {
            starItems[i].PlayFillAnimation(fillAnimItemDuration * i, fillAnimItemDuration, i == n - 1 ? _lastFillDone : null);
        }
    }

    private void Finished() => OnPlayFinished?.Invoke();
}
