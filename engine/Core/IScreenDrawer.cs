namespace Tovenrik.Runtime;

/// <summary>Something drawn over the world in window pixels (origin top left, as the drawing library has it), such as canvases and the overlay.</summary>
public interface IScreenDrawer
{
    /// <summary>Lower values draw first (canvases by sort order; the developer overlay last).</summary>
    int DrawOrder { get; }

    void DrawOnScreen(Scene scene);
}
