namespace Tovenrik.Runtime.UI;

/// <summary>
/// Draws one canvas's draw list in the window (rlgl triangles). Textures are uploaded the first time they are drawn,
/// shaders compiled and fonts loaded on first use; runs without a window never reach this code.
/// </summary>
internal sealed class RaylibCanvasDrawer : IScreenDrawer
{
    private readonly Canvas _canvas;

    public RaylibCanvasDrawer(Canvas canvas)
    {
        this._canvas = canvas;
    }

    public int DrawOrder => _canvas.SortOrder;

    public void DrawOnScreen(Scene scene)
    {
        if (!_canvas.IsActiveAndEnabled)
        {
            return;
        }

        var gpu = scene.GetService(static _ => new UIGpu());
        gpu.Draw(_canvas.DrawList);
    }
}
