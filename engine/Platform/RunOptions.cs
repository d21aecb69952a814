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

    /// <summary>
    /// Seconds each frame advances the scene's clock in a window, whatever the frame took (null: the time it took).
    /// The performance mode runs frames back to back on the headless clock's frame time, so a run plays as it does
    /// headless while the frames are measured on the wall clock.
    /// </summary>
    public double? FixedFrameSeconds { get; set; }

    /// <summary>Seconds per frame of the headless clock.</summary>
    public double HeadlessFrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Screen density the headless screen reports, dots per inch (a phone's, <see cref="HeadlessBackend.DefaultDpi"/>, unless set).</summary>
    public float HeadlessDpi { get; set; } = HeadlessBackend.DefaultDpi;

    /// <summary>Called before each frame's <see cref="Scene.Tick"/> (scripts feed input here).</summary>
    public Action<Scene>? BeforeFrame { get; set; }

    /// <summary>Called after each frame's <see cref="Scene.Tick"/> and drawing.</summary>
    public Action<Scene>? AfterFrame { get; set; }
}
