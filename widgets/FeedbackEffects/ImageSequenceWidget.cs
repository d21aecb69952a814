using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.FeedbackEffects;

/// <summary>
/// A looping flip-book of pictures on the image of its object. It runs on unscaled (real) time, so it keeps playing
/// while the game is paused or slowed; <see cref="sequenceTimeScale"/> speeds it up or slows it down on its own.
/// </summary>
/// <remarks>The picture is chosen after all per-frame calls, from the time played before this frame's step.</remarks>
public sealed class ImageSequenceWidget : Component
{
    /// <summary>The pictures, shown in order and repeated.</summary>
    public Sprite?[] spriteSet = Array.Empty<Sprite?>();

    /// <summary>Play from the start each time the component is enabled.</summary>
    public bool playOnEnable = true;

    /// <summary>Pictures per second of sequence time; 0 or less holds the first picture.</summary>
    public int framesPerSecond = 10;

    /// <summary>Sequence seconds per real second; negative plays backwards.</summary>
    public float sequenceTimeScale = 1f;

    private Image? _image;
    private double _totalPlayedTime;
    private int _currentSpriteIndex = -1;

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Index in <see cref="spriteSet"/> of the picture shown, or -1 before the first.</summary>
    public int CurrentSpriteIndex => _currentSpriteIndex;

    /// <summary>Sequence seconds played within the current loop.</summary>
    public double PlayedTime => _totalPlayedTime;

    /// <summary>Starts from the first picture.</summary>
    public void Play()
    {
        _totalPlayedTime = 0;
        _currentSpriteIndex = -1;
        IsPlaying = true;
    }

    /// <summary>Stops; the picture shown stays.</summary>
    public void Stop() => IsPlaying = false;

    protected override void OnCreate() => _image = GetComponent<Image>();

    protected override void OnEnabled()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnLateUpdate()
    {
        var count = spriteSet?.Length ?? 0;
        if (!IsPlaying || count == 0)
        {
            return;
        }

        var fps = framesPerSecond;
        var index = fps > 0 ? (int)Math.Min(Math.Floor(_totalPlayedTime * fps), count - 1) : 0;
        if (index != _currentSpriteIndex)
        {
            _currentSpriteIndex = index;
            if (_image is not null)
            {
                _image.Sprite = spriteSet![index];
            }
        }

        if (fps <= 0)
        {
            return;
        }

        var loopLength = (double)count / fps;
        var t = (_totalPlayedTime + (Scene.Time.UnscaledDeltaTime * (double)sequenceTimeScale)) % loopLength;
        _totalPlayedTime = t < 0 ? t + loopLength : t;
    }
}
