using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// A picture on a canvas: a sprite (or plain colour) drawn simple, sliced or filled, tinted by <see cref="Graphic.Color"/>.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _sliceScale = 1f;
    private bool _slicedFill;

    /// <summary>The picture; null draws the rectangle in plain colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>How the picture fills the rectangle: simple, sliced or filled.</summary>
    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Direction of a filled image.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Share drawn by a filled image, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v != _fillAmount)
            {
                _fillAmount = v;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Radial fills sweep clockwise (on screen) when true.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set
        {
            _fillClockwise = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Simple and filled images keep the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sliced images draw their centre part.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            _fillCenter = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A sliced image drawn only over the share <see cref="FillAmount"/> of its rectangle, from <see cref="FillOrigin"/>
    /// along <see cref="FillMethod"/> (horizontal or vertical): the nine-slice is fitted to that part, so its ends stay round.
    /// </summary>
    public bool SlicedFill
    {
        get => _slicedFill;
        set
        {
            _slicedFill = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Canvas units per sprite pixel of a sliced image's border.</summary>
    public float SliceScale
    {
        get => _sliceScale;
        set
        {
            _sliceScale = value;
            SetVerticesDirty();
        }
    }

    public override UITexture? MainTexture => _sprite?.Texture ?? base.MainTexture;

    public override Vector4 TextureRect => _sprite?.UvRect ?? new Vector4(0f, 0f, 1f, 1f);

    /// <summary>Sizes the rectangle to the sprite's size in pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null)
        {
            Rect.SetSize(_sprite.Size);
        }
    }

    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        var col = VertexColorOf();
        var uv = TextureRect;
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                if (_slicedFill && _fillAmount <= 0f)
                {
                    break;
                }

                BuildSliced(mesh, _slicedFill ? FillPart(rect) : rect, col, uv);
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
        if (!_preserveAspect || _sprite is null || _sprite.Size.X <= 0f || _sprite.Size.Y <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return r;
        }

        var aspect = _sprite.Size.X / _sprite.Size.Y;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.Center.X - (w * 0.5f), r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new Rect(r.X, r.Center.Y - (h * 0.5f), r.Width, h);
    }

    // Texture coordinates of a point of the drawn rectangle: u left to right, v from the top down.
    private static Vector2 UvAt(Vector2 p, Rect r, Vector4 uv)
    {
        var fx = r.Width > 0f ? (p.X - r.X) / r.Width : 0f;
        var fy = r.Height > 0f ? (r.YMax - p.Y) / r.Height : 0f;
        return new Vector2(uv.X + ((uv.Z - uv.X) * fx), uv.Y + ((uv.W - uv.Y) * fy));
    }

    private static void AddQuad(UIMesh mesh, Rect part, VertexColor col, Vector4 uv, Rect whole)
    {
        var bl = new Vector2(part.XMin, part.YMin);
        var tl = new Vector2(part.XMin, part.YMax);
        var tr = new Vector2(part.XMax, part.YMax);
        var br = new Vector2(part.XMax, part.YMin);
        mesh.AddQuad(
            new MeshVertex(bl, col, UvAt(bl, whole, uv)),
            new MeshVertex(tl, col, UvAt(tl, whole, uv)),
            new MeshVertex(tr, col, UvAt(tr, whole, uv)),
            new MeshVertex(br, col, UvAt(br, whole, uv)));
    }

    private void BuildSliced(UIMesh mesh, Rect r, VertexColor col, Vector4 uv)
    {
        var s = _sprite!;
        var b = s.Border; // left, bottom, right, top, in pixels
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        var l = b.X * _sliceScale;
        var bo = b.Y * _sliceScale;
        var ri = b.Z * _sliceScale;
        var to = b.W * _sliceScale;
        // Borders wider than the rectangle shrink together so they still meet.
        if (l + ri > r.Width && l + ri > 0f)
        {
            var k = r.Width / (l + ri);
            l *= k;
            ri *= k;
        }

        if (bo + to > r.Height && bo + to > 0f)
        {
            var k = r.Height / (bo + to);
            bo *= k;
            to *= k;
        }

        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - to, r.YMax };
        Span<float> us = stackalloc float[] { uv.X, uv.X + (b.X / tw), uv.Z - (b.Z / tw), uv.Z };
        Span<float> vs = stackalloc float[] { uv.W, uv.W - (b.Y / th), uv.Y + (b.W / th), uv.Y };
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter)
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
        if (_fillAmount <= 0f)
        {
            return;
        }

        if (_fillMethod == FillMethod.Radial360)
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
        if (_fillMethod == FillMethod.Vertical)
        {
            var h = r.Height * _fillAmount;
            return _fillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
        }

        var w = r.Width * _fillAmount;
        return _fillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
    }

    private void BuildRadial(UIMesh mesh, Rect r, VertexColor col, Vector4 uv)
    {
        var c = r.Center;
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        if (hw <= 0f || hh <= 0f)
        {
            return;
        }

        // Angles in degrees, counter-clockwise from +x (y up). Origin: bottom, right, top, left.
        var start = (_fillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var dir = _fillClockwise ? -1f : 1f;
        var sweep = _fillAmount * 360f;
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
