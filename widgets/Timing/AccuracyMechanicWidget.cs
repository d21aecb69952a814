using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Effects;

namespace Tovenrik.Widgets.Timing;

/// <summary>
/// A pin sweeps back and forth across a bar whose band marks the correct area; a press anywhere on the screen scores
/// how close the pin was to the band's centre (1 at the centre, 0 at the band's edge and beyond).
/// </summary>
/// <remarks>
/// Times are the scene's scaled time in seconds. Positions along the bar are fractions 0..1 from its left end; the pin
/// moves in canvas units about the bar's centre and should share the bar's parent (or be its child).
/// </remarks>
public sealed class AccuracyMechanicWidget : Component
{
    /// <summary>The bar that draws the band.</summary>
    public GradientColorImage? gradientColorImage;

    /// <summary>The moving pin.</summary>
    public Image? pinImage;

    /// <summary>Bar colour outside the band.</summary>
    public Color falseAreaColor = new(0.96f, 0.65f, 0.13f, 1f);

    /// <summary>Band colour.</summary>
    public Color correctAreaColor = new(0.56f, 0.83f, 0.16f, 1f);

    /// <summary>Band centre along the bar, 0..1.</summary>
    public float correctAreaPosition = 0.5f;

    /// <summary>Band width as a fraction of the bar, 0..1.</summary>
    public float correctAreaWidth = 0.25f;

    /// <summary>Inner share of the band that scores full marks, 0..1.</summary>
    public float correctAreaSolidifyFactor = 0f;

    /// <summary>Scaled seconds of one full sweep there and back.</summary>
    public float pinLoopDuration = 2f;

    /// <summary>Move the band to a random place when enabled and after each press.</summary>
    public bool autoRandomPosition = false;

    private double _pinMovementTime;
    private float _lastMovementFactor;
    private Random _random = new();

    /// <summary>Raised on each press with its score, 0..1.</summary>
    public event Action<float>? OnUserClicked;

    /// <summary>The pin's place along the bar (0..1 from the left) as of the last frame.</summary>
    public float LastMovementFactor => _lastMovementFactor;

    /// <summary>Seeds the random band placement (for repeatable runs).</summary>
    public void SetRandomSeed(int seed) => _random = new Random(seed);

    /// <summary>
    /// Places the band at <paramref name="position"/> (0..1, clamped) of the room the bar leaves it, so that the whole
    /// band lies inside the bar: its centre becomes w / 2 + position × (1 − w) for the band width w; refreshes the bar.
    /// </summary>
    public void SetCorrectAreaPosition(float position)
    {
        var w = Math.Clamp(correctAreaWidth, 0f, 1f);
        correctAreaPosition = (w / 2f) + (Math.Clamp(position, 0f, 1f) * (1f - w));
        UpdateGradientColorImage();
    }

    /// <summary>Places the band at a random position, every place equally likely.</summary>
    public void SetRandomCorrectAreaPosition() => SetCorrectAreaPosition((float)_random.NextDouble());

    /// <summary>Pushes the colours and the band to the bar.</summary>
    public void UpdateGradientColorImage()
    {
        var bar = gradientColorImage;
        if (bar is null)
        {
            return;
        }

        bar.backColor = falseAreaColor;
        bar.foreColor = correctAreaColor;
        bar.foreColorPosition = correctAreaPosition;
        bar.foreColorWidth = correctAreaWidth;
        bar.foreColorSolidifyFactor = correctAreaSolidifyFactor;
        bar.UpdateGradientMaterial();
    }

    /// <summary>
    /// The score of a pin at <paramref name="pinFactor"/> (0..1 along the bar) for the current band: 1 over the band's
    /// solid share, falling linearly to 0 at the band's edge, 0 outside.
    /// </summary>
    public float ScoreAt(float pinFactor)
    {
        var s = Math.Clamp(correctAreaSolidifyFactor, 0f, 1f);
        var d = MathF.Abs(pinFactor - correctAreaPosition);
        var halfWidth = correctAreaWidth / 2f;
        var r = halfWidth > 0f ? 1f - Math.Clamp(d / halfWidth, 0f, 1f) : 0f;
        if (s + r > 1f)
        {
            return 1f;
        }

        return r > 0f ? r / (1f - s) : r;
    }

    protected override void OnEnabled()
    {
        UpdateGradientColorImage();
        _pinMovementTime = Scene.Time.TotalTime - (pinLoopDuration / 4f);
        if (autoRandomPosition)
        {
            SetRandomCorrectAreaPosition();
        }
    }

    protected override void OnUpdate()
    {
        MovePin();
        if (PrimaryPointerWentDown())
        {
            var score = ScoreAt(_lastMovementFactor);
            OnUserClicked?.Invoke(score);
            if (autoRandomPosition)
            {
                SetRandomCorrectAreaPosition();
            }
        }
    }

    private void MovePin()
    {
        var loop = (double)pinLoopDuration;
        var phase = loop > 0 ? Math.Clamp((((Scene.Time.TotalTime - _pinMovementTime) % loop) + loop) % loop / loop, 0.0, 1.0) : 0.0;
        var folded = phase >= 0.5 ? 1.0 - phase : phase;
        _lastMovementFactor = (float)(2.0 * folded);
        if (pinImage is null || gradientColorImage is null)
        {
            return;
        }

        var width = gradientColorImage.Rect.Size.X;
        var barX = ReferenceEquals(pinImage.Transform.Parent, gradientColorImage.Transform) ? 0f : gradientColorImage.Transform.LocalPosition.X;
        var p = pinImage.Transform.LocalPosition;
        p.X = barX + (float)(((2.0 * folded) - 0.5) * width);
        pinImage.Transform.LocalPosition = p;
    }

    private bool PrimaryPointerWentDown()
    {
        if (Scene.InputModule is not InputReader input || input.TouchCount == 0)
        {
            return false;
        }

        return input.GetTouch(0).Phase == TouchPhase.Began;
    }
}
