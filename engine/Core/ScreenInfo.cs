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
}
