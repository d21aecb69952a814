namespace Tovenrik.Runtime.Platform;

/// <summary>No window, no drawing, no native library: a manual clock that moves one frame at a time.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    /// <summary>
    /// Density of the headless screen, dots per inch: a phone's, so that drags in headless runs measure in inches as
    /// they would on the phone screen the game is laid out for.
    /// </summary>
    public const float DefaultDpi = 326f;

    private readonly ManualClock _clock;
    private double _frameSeconds = 1.0 / 60.0;

    public HeadlessBackend(ManualClock? clock = null)
    {
        this._clock = clock ?? new ManualClock();
    }

    public double Now => _clock.Seconds;

    public bool ShouldClose => false;

    public void Open(Scene scene, RunOptions options)
    {
        _frameSeconds = options.HeadlessFrameSeconds;
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        scene.Screen.Dpi = options.HeadlessDpi;
    }

    public void BeginFrame(Scene scene)
    {
        scene.RawInput.NextFrame();
        _clock.Advance(_frameSeconds);
    }

    public void Draw(Scene scene)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
