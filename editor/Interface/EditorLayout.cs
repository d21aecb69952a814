using Tovenrik.Runtime;

namespace KitchenFling.Editor.Interface;

/// <summary>
/// Where the editor's panels go in a window of a given size, in pixels from the top left: a wide window has the
/// palette on the left and the properties with the solver on the right; a narrow one the palette in rows under the
/// tool bar and the properties and the solver side by side at the bottom. The level is shown in what is left.
/// </summary>
/// <param name="Wide">True for the wide arrangement.</param>
/// <param name="Top">The tool bar.</param>
/// <param name="Palette">The palette.</param>
/// <param name="Properties">The property panel.</param>
/// <param name="Search">The solver and ramp panel.</param>
/// <param name="Status">The status line.</param>
/// <param name="View">The part of the window the level is shown in.</param>
public sealed record EditorLayout(bool Wide, Rect Top, Rect Palette, Rect Properties, Rect Search, Rect Status, Rect View)
{
    /// <summary>Height of the tool bar, pixels.</summary>
    public const float TopHeight = 38f;

    /// <summary>Height of the status line, pixels.</summary>
    public const float StatusHeight = 26f;

    /// <summary>The arrangement for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static EditorLayout For(int width, int height)
    {
        float w = Math.Max(width, 200);
        float h = Math.Max(height, 200);
        var top = new Rect(0f, 0f, w, TopHeight);
        var status = new Rect(0f, h - StatusHeight, w, StatusHeight);
        var middle = h - TopHeight - StatusHeight;
        if (w >= 860f && w >= h)
        {
            const float left = 198f;
            var right = Math.Min(330f, w * 0.28f);
            var props = middle * 0.56f;
            return new EditorLayout(
                true,
                top,
                new Rect(0f, TopHeight, left, middle),
                new Rect(w - right, TopHeight, right, props),
                new Rect(w - right, TopHeight + props, right, middle - props),
                status,
                new Rect(left, TopHeight, w - left - right, middle));
        }

        var palette = PaletteView.RowsHeight(w);
        var bottom = Math.Min(360f, h * 0.4f);
        var half = MathF.Floor(w * 0.5f);
        return new EditorLayout(
            false,
            top,
            new Rect(0f, TopHeight, w, palette),
            new Rect(0f, h - StatusHeight - bottom, half, bottom),
            new Rect(half, h - StatusHeight - bottom, w - half, bottom),
            status,
            new Rect(0f, TopHeight + palette, w, Math.Max(40f, middle - palette - bottom)));
    }

    /// <summary>The view as fractions of the window with the origin at the bottom left (as the camera frames).</summary>
    public Rect ViewFraction(int width, int height)
    {
        float w = Math.Max(width, 1);
        float h = Math.Max(height, 1);
        return new Rect(View.X / w, (h - View.Y - View.Height) / h, View.Width / w, View.Height / h);
    }

    /// <summary>True when <paramref name="screen"/> (pixels, origin bottom left, window <paramref name="height"/> high) lies in the view.</summary>
    public bool InView(System.Numerics.Vector2 screen, int height)
    {
        var y = height - screen.Y;
        return screen.X >= View.X && screen.X <= View.X + View.Width && y >= View.Y && y <= View.Y + View.Height;
    }
}
