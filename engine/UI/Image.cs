using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// A picture on a canvas: a sprite (or plain colour) drawn simple, sliced or filled, tinted by <see cref="Graphic.Color"/>.
/// </summary>
public class Image : Graphic
{
    private Sprite? sprite;
    private ImageType type;
    private FillMethod fillMethod;
    private float fillAmount = 1f;
    private int fillOrigin;
    private bool fillClockwise = true;
    private bool preserveAspect;
    private bool fillCenter = true;
    private float sliceScale = 1f;
    private bool slicedFill;

    /// <summary>The picture; null draws the rectangle in plain colour.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>How the picture fills the rectangle: simple, sliced or filled.</summary>
    public ImageType Type
    {
        get => type;
        set
        {
            type = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Direction of a filled image.</summary>
    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            fillMethod = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Share drawn by a filled image, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v != fillAmount)
            {
                fillAmount = v;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Radial fills sweep clockwise (on screen) when true.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set
        {
            fillClockwise = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Simple and filled images keep the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set
        {
            preserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sliced images draw their centre part.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set
        {
            fillCenter = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A sliced image drawn only over the share <see cref="FillAmount"/> of its rectangle, from <see cref="FillOrigin"/>
    /// along <see cref="FillMethod"/> (horizontal or vertical): the nine-slice is fitted to that part, so its ends stay round.
    /// </summary>
    public bool SlicedFill
    {
        get => slicedFill;
        set
        {
            slicedFill = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Canvas units per sprite pixel of a sliced image's border.</summary>
    public float SliceScale
    {
        get => sliceScale;
        set
        {
            sliceScale = value;
            SetVerticesDirty();
        }
    }

    public override UITexture? MainTexture => sprite?.Texture ?? base.MainTexture;

    public override Vector4 TextureRect => sprite?.UvRect ?? new Vector4(0f, 0f, 1f, 1f);

    /// <summary>Sizes the rectangle to the sprite's size in pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            Rect.SetSize(sprite.Size);
        }
    }

    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        var col = VertexColorOf();
        var uv = TextureRect;
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                if (slicedFill && fillAmount <= 0f)
                {
                    break;
                }

                BuildSliced(mesh, slicedFill ? FillPart(rect) : rect, col, uv);
                break;
            case ImageType.Filled:
                BuildFilled(mesh, AspectRect(rect), col, uv);
                break;
            default:
                var whole = AspectRect(rect);
                AddQuad(mesh, whole, col, uv, whole);
                break;
        }
    }

    private Rect AspectRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.Size.X <= 0f || sprite.Size.Y <= 0f || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }

        var aspect = sprite.Size.X / sprite.Size.Y;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - (w * 0.5f), r.y, w, r.height);
        }

        var h = r.width / aspect;
        return new Rect(r.x, r.center.Y - (h * 0.5f), r.width, h);
    }

    // Texture coordinates of a point of the drawn rectangle: u left to right, v from the top down.
    private static Vector2 UvAt(Vector2 p, Rect r, Vector4 uv)
    {
        var fx = r.width > 0f ? (p.X - r.x) / r.width : 0f;
        var fy = r.height > 0f ? (r.yMax - p.Y) / r.height : 0f;
        return new Vector2(uv.X + ((uv.Z - uv.X) * fx), uv.Y + ((uv.W - uv.Y) * fy));
    }

    private static void AddQuad(UIMesh mesh, Rect part, VertexColor col, Vector4 uv, Rect whole)
    {
        var bl = new Vector2(part.xMin, part.yMin);
        var tl = new Vector2(part.xMin, part.yMax);
        var tr = new Vector2(part.xMax, part.yMax);
        var br = new Vector2(part.xMax, part.yMin);
        mesh.AddQuad(
            new MeshVertex(bl, col, UvAt(bl, whole, uv)),
            new MeshVertex(tl, col, UvAt(tl, whole, uv)),
            new MeshVertex(tr, col, UvAt(tr, whole, uv)),
            new MeshVertex(br, col, UvAt(br, whole, uv)));
    }

    private void BuildSliced(UIMesh mesh, Rect r, VertexColor col, Vector4 uv)
    {
        var s = sprite!;
        var b = s.Border; // left, bottom, right, top, in pixels
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        var l = b.X * sliceScale;
        var bo = b.Y * sliceScale;
        var ri = b.Z * sliceScale;
        var to = b.W * sliceScale;
        // Borders wider than the rectangle shrink together so they still meet.
        if (l + ri > r.width && l + ri > 0f)
        {
            var k = r.width / (l + ri);
            l *= k;
            ri *= k;
        }

        if (bo + to > r.height && bo + to > 0f)
        {
            var k = r.height / (bo + to);
            bo *= k;
            to *= k;
        }

        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - to, r.yMax };
        Span<float> us = stackalloc float[] { uv.X, uv.X + (b.X / tw), uv.Z - (b.Z / tw), uv.Z };
        Span<float> vs = stackalloc float[] { uv.W, uv.W - (b.Y / th), uv.Y + (b.W / th), uv.Y };
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter)
                {
                    continue;
                }

                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f)
                {
                    continue;
                }

                mesh.AddQuad(
                    new MeshVertex(new Vector2(xs[xi], ys[yi]), col, new Vector2(us[xi], vs[yi])),
                    new MeshVertex(new Vector2(xs[xi], ys[yi + 1]), col, new Vector2(us[xi], vs[yi + 1])),
                    new MeshVertex(new Vector2(xs[xi + 1], ys[yi + 1]), col, new Vector2(us[xi + 1], vs[yi + 1])),
                    new MeshVertex(new Vector2(xs[xi + 1], ys[yi]), col, new Vector2(us[xi + 1], vs[yi])));
            }
        }
    }

    private void BuildFilled(UIMesh mesh, Rect r, VertexColor col, Vector4 uv)
    {
        if (fillAmount <= 0f)
        {
            return;
        }

        if (fillMethod == FillMethod.Radial360)
        {
            BuildRadial(mesh, r, col, uv);
        }
        else
        {
            AddQuad(mesh, FillPart(r), col, uv, r);
        }
    }

    // The share of a rectangle a horizontal or vertical fill covers.
    private Rect FillPart(Rect r)
    {
        if (fillMethod == FillMethod.Vertical)
        {
            var h = r.height * fillAmount;
            return fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
        }

        var w = r.width * fillAmount;
        return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
    }

    private void BuildRadial(UIMesh mesh, Rect r, VertexColor col, Vector4 uv)
    {
        var c = r.center;
        var hw = r.width * 0.5f;
        var hh = r.height * 0.5f;
        if (hw <= 0f || hh <= 0f)
        {
            return;
        }

        // Angles in degrees, counter-clockwise from +x (y up). Origin: bottom, right, top, left.
        var start = (fillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var dir = fillClockwise ? -1f : 1f;
        var sweep = fillAmount * 360f;
        var cornerAngle = MathF.Atan2(hh, hw) * Rotation.Rad2Deg;
        Span<float> corners = stackalloc float[] { cornerAngle, 180f - cornerAngle, -180f + cornerAngle, -cornerAngle };
        Span<float> steps = stackalloc float[6];
        var n = 0;
        steps[n++] = 0f;
        for (var i = 0; i < 4; i++)
        {
            var d = (((corners[i] - start) * dir) % 360f + 360f) % 360f;
            if (d > 1e-4f && d < sweep - 1e-4f)
            {
                steps[n++] = d;
            }
        }

        steps[n++] = sweep;
        steps[1..(n - 1)].Sort();
        var centre = new MeshVertex(c, col, UvAt(c, r, uv));
        var prev = PerimeterPoint(c, hw, hh, start);
        for (var i = 1; i < n; i++)
        {
            var next = PerimeterPoint(c, hw, hh, start + (dir * steps[i]));
            mesh.AddTriangle(centre, new MeshVertex(prev, col, UvAt(prev, r, uv)), new MeshVertex(next, col, UvAt(next, r, uv)));
            prev = next;
        }
    }

    private static Vector2 PerimeterPoint(Vector2 c, float hw, float hh, float deg)
    {
        var rad = deg * Rotation.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + (d * MathF.Min(tx, ty));
    }
}
