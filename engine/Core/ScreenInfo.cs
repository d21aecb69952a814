namespace Tovenrik.Runtime;

/// <summary>Screen size and density, filled by the backend each frame.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>Dots per inch reported by the system; 0 when it reports none.</summary>
    public float Dpi { get; set; }

    /// <summary>True while the window has the input focus.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>True while the window is fullscreen.</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>The window's title to show, or null to keep the one it opened with; the window takes a change at its next frame.</summary>
    public string? Title { get; set; }

    /// <summary>
    /// Asked on the main thread when the user closes the window (its close button, the window manager): true lets the
    /// window close and the run end; false keeps it open (the asker then asks its user, and ends the run itself with
    /// <see cref="Scene.RequestQuit"/> once it may). Null: the window closes. A display that went away is not asked about.
    /// </summary>
    public Func<bool>? CloseGuard { get; set; }
}
