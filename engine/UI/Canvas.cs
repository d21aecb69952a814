using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// The root of an interface tree, drawn over the world in window pixels. The canvas covers the whole window; its
/// space is canvas units (the reference resolution's units) with the origin at the window's centre and y up.
/// Canvases draw in <see cref="SortOrder"/> (higher on top) and the pointer meets the topmost first.
/// Keep the canvas object's own transform at rest: the interface ignores it, and interface-space particles read
/// positions relative to it. A canvas inside another canvas's tree is laid out as a full-window canvas of its own.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private UIRect? _rootRect;
    private RaylibCanvasDrawer? _drawer;

    internal readonly DrawList Batches = new();
    internal readonly List<HitEntry> Hits = new();

    /// <summary>Drawing order among canvases: higher values draw later, on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                Object.Scene?.Drawing.Resort();
                UISystem.Find(Object.Scene)?.SortCanvases();
            }
        }
    }

    /// <summary>How the reference resolution becomes window pixels.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>The resolution the interface is designed for, in canvas units (portrait 1080 x 1920 by default).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, between blends the two (log scale).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units (the window's size over the scale factor).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The window's size in pixels at the last layout.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The canvas's own rectangle (the root of its tree).</summary>
    public UIRect RootRect => _rootRect ??= GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    /// <summary>This frame's draw list (built at the interface layout step).</summary>
    public DrawList DrawList => Batches;

    /// <summary>Reads the window size and recomputes <see cref="ScaleFactor"/> and <see cref="Size"/>.</summary>
    public void RefreshSize()
    {
        var screen = Object.Scene?.Screen;
        var w = Math.Max(1, screen?.Width ?? 1);
        var h = Math.Max(1, screen?.Height ?? 1);
        ScreenSize = new Vector2(w, h);
        var refRes = ReferenceResolution;
        float k;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || refRes.X <= 0f || refRes.Y <= 0f)
        {
            k = 1f;
        }
        else if (ScaleMode == CanvasScaleMode.Expand)
        {
            k = MathF.Min(w / refRes.X, h / refRes.Y);
        }
        else
        {
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var logW = MathF.Log2(w / refRes.X);
            var logH = MathF.Log2(h / refRes.Y);
            k = MathF.Pow(2f, logW + ((logH - logW) * m));
        }

        ScaleFactor = k > 0f && float.IsFinite(k) ? k : 1f;
        Size = new Vector2(w / ScaleFactor, h / ScaleFactor);
    }

    /// <summary>Canvas space to screen pixels (origin bottom left, y up).</summary>
    public Matrix4x4 CanvasToScreenMatrix() =>
        Matrix4x4.CreateScale(ScaleFactor, ScaleFactor, 1f) * Matrix4x4.CreateTranslation(ScreenSize.X * 0.5f, ScreenSize.Y * 0.5f, 0f);

    /// <summary>Canvas space to window pixels (origin top left, y down), as the drawer needs.</summary>
    public Matrix4x4 CanvasToWindowMatrix() =>
        Matrix4x4.CreateScale(ScaleFactor, -ScaleFactor, 1f) * Matrix4x4.CreateTranslation(ScreenSize.X * 0.5f, ScreenSize.Y * 0.5f, 0f);

    /// <summary>A screen point (pixels, origin bottom left) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - (ScreenSize * 0.5f)) / ScaleFactor;

    protected internal override void OnCreate()
    {
        _ = RootRect;
        RefreshSize();
    }

    protected internal override void OnEnabled()
    {
        UISystem.Of(Scene).AddCanvas(this);
        _drawer ??= new RaylibCanvasDrawer(this);
        Scene.Drawing.Add(_drawer);
    }

    protected internal override void OnDisabled()
    {
        var scene = Object.Scene;
        if (scene is null)
        {
            return;
        }

        UISystem.Find(scene)?.RemoveCanvas(this);
        if (_drawer is not null)
        {
            scene.Drawing.Remove(_drawer);
        }

        Batches.Clear();
        Hits.Clear();
    }
}
