namespace Tovenrik.Runtime.UI;

/// <summary>
/// Draws one canvas's draw list in the window (rlgl triangles). Textures are uploaded the first time they are drawn,
/// shaders compiled and fonts loaded on first use; runs without a window never reach this code.
/// </summary>
internal sealed class RaylibCanvasDrawer : IScreenDrawer
{
    private readonly Canvas canvas;

    public RaylibCanvasDrawer(Canvas canvas)
    {
        this.canvas = canvas;
    }

    public int DrawOrder => canvas.SortOrder;

    public void DrawOnScreen(Scene scene)
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return;
        }

        var gpu = scene.GetService(static _ => new UIGpu());
        gpu.Draw(canvas.DrawList);
    }
}
