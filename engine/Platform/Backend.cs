namespace Tovenrik.Runtime.Platform;

/// <summary>How the main loop runs.</summary>
public sealed class RunOptions
{
    /// <summary>Stop after this many frames (null: until the window closes or the scene asks to quit).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the window as a PNG at the last frame.</summary>
    public string? ScreenshotPath { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool Fullscreen { get; set; }

    /// <summary>True when the size was asked for on the command line (it then wins over a remembered size).</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Remember the window's size and position in the settings store between runs.</summary>
    public bool RememberWindow { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>
    /// Multisample anti-aliasing (4 samples) of the window. Off by default: on a software rasteriser (Mesa llvmpipe)
    /// it costs about 2.5 ms a frame at 540 x 960; on a graphics card it is nearly free.
    /// </summary>
    public bool Antialias { get; set; }

    /// <summary>Pace frames to the scene's target frame rate (off in the performance mode: frames run back to back).</summary>
    public bool PaceFrames { get; set; } = true;

    /// <summary>The window's title (the program's, from its host settings).</summary>
    public string Title { get; set; } = string.Empty;

    /// <summary>Seconds per frame of the headless clock.</summary>
    public double HeadlessFrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Screen density the headless screen reports, dots per inch (a phone's, <see cref="HeadlessBackend.DefaultDpi"/>, unless set).</summary>
    public float HeadlessDpi { get; set; } = HeadlessBackend.DefaultDpi;

    /// <summary>Called before each frame's <see cref="Scene.Tick"/> (scripts feed input here).</summary>
    public Action<Scene>? BeforeFrame { get; set; }

    /// <summary>Called after each frame's <see cref="Scene.Tick"/> and drawing.</summary>
    public Action<Scene>? AfterFrame { get; set; }
}

/// <summary>A place the main loop runs in: a window, or nothing at all (headless).</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Seconds on this backend's clock.</summary>
    double Now { get; }

    /// <summary>True once the user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Opens the window (if any) for the scene.</summary>
    void Open(Scene scene, RunOptions options);

    /// <summary>Reads the platform's input and window state into the scene before its frame.</summary>
    void BeginFrame(Scene scene);

    /// <summary>Draws the scene and presents the frame.</summary>
    void Draw(Scene scene);

    /// <summary>Saves what was drawn last as a PNG; false where nothing is drawn.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>No window, no drawing, no native library: a manual clock that moves one frame at a time.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    /// <summary>
    /// Density of the headless screen, dots per inch: a phone's, so that drags in headless runs measure in inches as
    /// they would on the phone screen the game is laid out for.
    /// </summary>
    public const float DefaultDpi = 326f;

    private readonly ManualClock clock;
    private double frameSeconds = 1.0 / 60.0;

    public HeadlessBackend(ManualClock? clock = null)
    {
        this.clock = clock ?? new ManualClock();
    }

    public double Now => clock.Seconds;

    public bool ShouldClose => false;

    public void Open(Scene scene, RunOptions options)
    {
        frameSeconds = options.HeadlessFrameSeconds;
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        scene.Screen.Dpi = options.HeadlessDpi;
    }

    public void BeginFrame(Scene scene)
    {
        scene.RawInput.NextFrame();
        clock.Advance(frameSeconds);
    }

    public void Draw(Scene scene)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
