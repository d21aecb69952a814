using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Demos.Gallery;

/// <summary>What a page builds with: the scene, the pictures, its root rectangle and a grid of labelled cells.</summary>
public sealed class GalleryContext
{
    /// <summary>Height of a cell's name label, canvas units.</summary>
    public const float LabelHeight = 56f;

    /// <summary>Font size of the name labels, canvas units.</summary>
    public const float LabelFontSize = 38f;

    internal GalleryContext(Scene scene, SpriteAtlas sprites, Transform root, Vector2 size)
    {
        Scene = scene;
        Sprites = sprites;
        Root = root;
        Size = size;
    }

    /// <summary>Dark text colour of the gallery.</summary>
    public static Color Ink { get; } = Color.FromHex("2B2D42");

    /// <summary>Colour of the cells' backing panels.</summary>
    public static Color PanelColor { get; } = Color.FromHex("FFFFFF").WithAlpha(0.55f);

    /// <summary>An accent colour for buttons and fills.</summary>
    public static Color Accent { get; } = Color.FromHex("FF8A3D");

    /// <summary>A second accent colour.</summary>
    public static Color Accent2 { get; } = Color.FromHex("3BCEAC");

    /// <summary>The scene the gallery runs in.</summary>
    public Scene Scene { get; }

    /// <summary>The interface pictures (<see cref="InterfaceSprites"/> plus any a page adds).</summary>
    public SpriteAtlas Sprites { get; }

    /// <summary>
    /// The page's root rectangle: origin at the page area's centre, destroyed when the page is left. It joins the scene
    /// when <see cref="GalleryPage.Build"/> returns, so components added during the build come alive with their fields set.
    /// </summary>
    public Transform Root { get; }

    /// <summary>The page area, canvas units (between the heading and the page buttons).</summary>
    public Vector2 Size { get; }

    /// <summary>True when the page area is taller than wide.</summary>
    public bool IsPortrait => Size.Y >= Size.X;

    /// <summary>Adds a component on the page root (it lives as long as the page is shown).</summary>
    public T AddDriver<T>()
        where T : Component, new() => Root.Object.AddComponent<T>();

    /// <summary>
    /// Lays out one cell per name in a grid over the page area, each with a backing panel, its name on top and a
    /// content box of <paramref name="designSize"/> canvas units scaled uniformly (never above 1.25) to fit below the name.
    /// The column count is the one that gives the contents the largest scale.
    /// </summary>
    public GalleryCell[] Cells(Vector2 designSize, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var n = names.Length;
        var cells = new GalleryCell[n];
        if (n == 0)
        {
            return cells;
        }

        const float gap = 16f;
        var best = 1;
        var bestScale = 0f;
        for (var cols = 1; cols <= n; cols++)
        {
            var s = FitScale(designSize, cols, (n + cols - 1) / cols, gap);
            if (s > bestScale + 1e-4f)
            {
                best = cols;
                bestScale = s;
            }
        }

        var columns = best;
        var rows = (n + columns - 1) / columns;
        var cellW = (Size.X - (gap * (columns + 1))) / columns;
        var cellH = (Size.Y - (gap * (rows + 1))) / rows;
        var scale = MathF.Min(bestScale, 1.25f);
        for (var i = 0; i < n; i++)
        {
            var row = i / columns;
            var col = i % columns;
            // The last row is centred when it is not full.
            var inRow = row == rows - 1 ? n - (row * columns) : columns;
            var x = ((col - ((inRow - 1) * 0.5f)) * (cellW + gap));
            var y = (((rows - 1) * 0.5f) - row) * (cellH + gap);
            var panel = UIFactory.CreateImage($"Cell {names[i]}", Root, new Vector2(cellW, cellH), new Vector2(x, y), Sprites[InterfaceSprites.RoundedRect], PanelColor, ImageType.Sliced);
            panel.SliceScale = 0.6f;
            panel.PointerTarget = false;
            var label = UIFactory.CreateText("Label", panel.Transform, new Vector2(cellW - 20f, LabelHeight), new Vector2(0f, (cellH - LabelHeight) * 0.5f - 4f), names[i], LabelFontSize, Ink, UIFont.DefaultBold);
            label.Alignment = TextAlign.MiddleCenter;
            label.BestFit = true;
            label.MinFontSize = 20f;
            label.MaxFontSize = LabelFontSize;
            var content = UIFactory.CreateRect("Content", panel.Transform, designSize, new Vector2(0f, -LabelHeight * 0.5f));
            content.Transform.LocalScale = new Vector3(scale, scale, 1f);
            cells[i] = new GalleryCell(names[i], content.Transform, designSize, label);
        }

        return cells;
    }

    private float FitScale(Vector2 design, int cols, int rows, float gap)
    {
        var w = ((Size.X - (gap * (cols + 1))) / cols) - 16f;
        var h = ((Size.Y - (gap * (rows + 1))) / rows) - LabelHeight - 16f;
        return w <= 0f || h <= 0f ? 0f : MathF.Min(w / design.X, h / design.Y);
    }
}
