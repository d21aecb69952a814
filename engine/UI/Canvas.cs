using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scale by the width ratio, the height ratio, or between the two (<see cref="Canvas.MatchWidthOrHeight"/>, on a log scale).</summary>
    MatchWidthOrHeight = 1,

    /// <summary>The smaller of the two ratios: the whole reference area is always visible, the canvas grows on the other axis.</summary>
    Expand = 2,
}

/// <summary>
/// The root of an interface tree, drawn over the world in window pixels. The canvas covers the whole window; its
/// space is canvas units (the reference resolution's units) with the origin at the window's centre and y up.
/// Canvases draw in <see cref="SortOrder"/> (higher on top) and the pointer meets the topmost first.
/// Keep the canvas object's own transform at rest: the interface ignores it, and interface-space particles read
/// positions relative to it. A canvas inside another canvas's tree is laid out as a full-window canvas of its own.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;
    private UIRect? rootRect;
    private RaylibCanvasDrawer? drawer;

    internal readonly DrawList drawList = new();
    internal readonly List<HitEntry> hits = new();

    /// <summary>Drawing order among canvases: higher values draw later, on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value)
            {
                sortOrder = value;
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
    public UIRect RootRect => rootRect ??= GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    /// <summary>This frame's draw list (built at the interface layout step).</summary>
    public DrawList DrawList => drawList;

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
        drawer ??= new RaylibCanvasDrawer(this);
        Scene.Drawing.Add(drawer);
    }

    protected internal override void OnDisabled()
    {
        var scene = Object.Scene;
        if (scene is null)
        {
            return;
        }

        UISystem.Find(scene)?.RemoveCanvas(this);
        if (drawer is not null)
        {
            scene.Drawing.Remove(drawer);
        }

        drawList.Clear();
        hits.Clear();
    }
}

/// <summary>A graphic the pointer can meet, with where it was drawn.</summary>
internal struct HitEntry
{
    public Graphic Graphic;
    public Matrix4x4 LocalToScreen;
    public Rect Rect;
}

/// <summary>A run of triangles drawn with one texture (or font) and material.</summary>
public struct DrawBatch
{
    /// <summary>Texture to sample; null for plain white (or for glyphs).</summary>
    public UITexture? Texture;

    /// <summary>For glyph quads: the font whose glyph pictures fill them.</summary>
    public UIFont? Font;

    /// <summary>Material; null draws plainly.</summary>
    public UIMaterial? Material;

    /// <summary>The graphic's picture rectangle in its texture (min u, min v, max u, max v), for shaders.</summary>
    public Vector4 TextureRect;

    /// <summary>First vertex in <see cref="DrawList.Vertices"/>.</summary>
    public int First;

    /// <summary>Vertices (a multiple of three).</summary>
    public int Count;
}

/// <summary>
/// What one canvas draws this frame: vertices in window pixels (origin top left, y down) with colours already
/// multiplied by the canvas groups' alpha, in batches in drawing order.
/// </summary>
public sealed class DrawList
{
    private MeshVertex[] vertices = new MeshVertex[1024];
    private DrawBatch[] batches = new DrawBatch[64];
    private int vertexCount;
    private int batchCount;

    /// <summary>Vertices this frame.</summary>
    public int VertexCount => vertexCount;

    /// <summary>Batches this frame.</summary>
    public int BatchCount => batchCount;

    /// <summary>The vertices, window pixels (origin top left, y down), in drawing order.</summary>
    public ReadOnlySpan<MeshVertex> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>The batches in drawing order.</summary>
    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, batchCount);

    /// <summary>Empties the list (the layout does this each frame).</summary>
    public void Clear()
    {
        vertexCount = 0;
        batchCount = 0;
    }

    internal void Append(Graphic g, UIMesh mesh, in Matrix4x4 toWindow, float alpha)
    {
        var n = mesh.Count;
        if (n == 0)
        {
            return;
        }

        var texture = g.MainTexture;
        var font = g.GlyphFont;
        var material = g.MaterialForRendering;
        if (batchCount > 0)
        {
            ref var last = ref batches[batchCount - 1];
            if (material is null && last.Material is null && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Font, font))
            {
                last.Count += n;
                goto copy;
            }
        }

        if (batchCount == batches.Length)
        {
            Array.Resize(ref batches, batches.Length * 2);
        }

        batches[batchCount++] = new DrawBatch
        {
            Texture = texture,
            Font = font,
            Material = material,
            TextureRect = g.TextureRect,
            First = vertexCount,
            Count = n,
        };

    copy:
        if (vertexCount + n > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + n));
        }

        var src = mesh.Vertices;
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref src[i];
            ref var d = ref vertices[vertexCount + i];
            d.Position = Vector3.Transform(v.Position, toWindow);
            d.Color = v.Color.WithAlphaScaled(alpha);
            d.Uv = v.Uv;
            d.Glyph = v.Glyph;
        }

        vertexCount += n;
    }
}
