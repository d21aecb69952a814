using System.Numerics;

namespace Tovenrik.Runtime;

/// <summary>Screen size and density, filled by the backend each frame, and the conversions between the screen's spaces.</summary>
/// <remarks>
/// <para>Each API names the space its points are in, and there are three:</para>
/// <list type="bullet">
/// <item><description><b>Screen pixels</b>: origin at the bottom left, y up. Touches, the mouse as the input module
/// gives it, pointer events, cameras (world to screen, rays through screen points), the interface's hit tests and
/// conversions, the utility library's input handler, and every widget that takes a screen point.</description></item>
/// <item><description><b>Window pixels</b>: origin at the top left, y down. What the platform reports
/// (<see cref="Platform.RawInput"/>, <see cref="Platform.RawTouch"/>) and what the drawing library draws in (draw
/// lists, the overlay), and the positions tools such as xdotool take.</description></item>
/// <item><description><b>Screen shares</b>: 0..1 of the width and height, origin at the bottom left, y up. Input
/// scripts and screen labels.</description></item>
/// </list>
/// <para>The conversions between them are here and nowhere else: <see cref="WindowToScreen"/>,
/// <see cref="ScreenToWindow"/>, <see cref="ShareToScreen"/>, <see cref="ScreenToShare"/>. Canvas units (the
/// interface's reference resolution) are converted by the canvas itself (<c>Canvas.ScreenToCanvas</c>).</para>
/// </remarks>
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

    /// <summary>A point in window pixels (origin top left, y down) as screen pixels (origin bottom left, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X, Height - window.Y);

    /// <summary>A point in screen pixels (origin bottom left, y up) as window pixels (origin top left, y down).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(screen.X, Height - screen.Y);

    /// <summary>A point given as shares of the screen (0..1 each, origin bottom left, y up) in screen pixels.</summary>
    public Vector2 ShareToScreen(Vector2 share) => new(share.X * Math.Max(1, Width), share.Y * Math.Max(1, Height));

    /// <summary>A point in screen pixels (origin bottom left, y up) as shares of the screen (0..1 inside it).</summary>
    public Vector2 ScreenToShare(Vector2 screen) => new(screen.X / Math.Max(1, Width), screen.Y / Math.Max(1, Height));
}
