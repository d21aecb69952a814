using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// A screen-space rectangle of the interface: its place and size relative to the parent rectangle, in canvas units
/// (the reference resolution's units, y up). The object's <see cref="Transform"/> carries the local rotation and scale,
/// and its local position is the pivot's place in the parent rectangle (relative to the parent's pivot), so tweens of
/// the transform move, turn and scale the rectangle; <see cref="AnchoredPosition"/> follows them.
/// </summary>
/// <remarks>
/// The anchors are fractions (0..1) of the parent rectangle; when min and max differ on an axis the rectangle stretches
/// with the parent on that axis and <see cref="SizeDelta"/> is added to the stretched span. The pivot (0..1 of this
/// rectangle) is the point that sits at the anchored position and that rotation and scale turn around.
/// </remarks>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor reference point last used (parent-local, relative to the parent's pivot) and the local
    // position last written, so that a transform moved from outside (a tween) is read back as an anchored position.
    private Vector2 _anchorRef;
    private Vector3 _writtenLocal;
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private UIRect? _parentRectCache;
    private Transform? _parentRectOf;

    internal Matrix4x4 LocalToCanvas = Matrix4x4.Identity;
    internal int LayoutFrame = -1;

    /// <summary>Lower-left anchor, fractions of the parent rectangle (0..1).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            SyncFromTransform();
            _anchorMin = value;
            Relayout();
        }
    }

    /// <summary>Upper-right anchor, fractions of the parent rectangle (0..1).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            SyncFromTransform();
            _anchorMax = value;
            Relayout();
        }
    }

    /// <summary>Pivot, fractions of this rectangle (0..1): the point placed at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            SyncFromTransform();
            _pivot = value;
            Relayout();
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            WriteLocal();
        }
    }

    /// <summary>Size minus the anchors' span of the parent, canvas units (the size itself for equal anchors).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            SyncFromTransform();
            _sizeDelta = value;
            Relayout();
        }
    }

    /// <summary>The rectangle in its own space (canvas units, origin at the pivot, y up), as of the last layout or query.</summary>
    public Rect Rect
    {
        get
        {
            Relayout();
            return _rect;
        }
    }

    // The rectangle as the layout pass left it, without recomputing from the parent.
    internal Rect Rect0 => _rect;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The nearest rectangle above this one that is not a canvas root's own; null at a canvas root.</summary>
    public UIRect? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (!ReferenceEquals(p, _parentRectOf))
            {
                _parentRectOf = p;
                _parentRectCache = p?.Object.GetComponent<UIRect>();
            }

            return _parentRectCache;
        }
    }

    /// <summary>The canvas this rectangle belongs to (the first above it, itself included), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.Object.GetComponent<Canvas>();
                if (c is not null)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Places the rectangle over the whole parent: anchors (0, 0)-(1, 1), no offset, no extra size.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>Sets anchors and pivot in one step (the anchored position and size delta are kept).</summary>
    public void SetAnchors(Vector2 min, Vector2 max, Vector2 newPivot)
    {
        SyncFromTransform();
        _anchorMin = min;
        _anchorMax = max;
        _pivot = newPivot;
        Relayout();
    }

    /// <summary>Makes the rectangle <paramref name="size"/> canvas units big with the current anchors (the size delta absorbs the anchors' span).</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        SizeDelta = size - (parentSize * (_anchorMax - _anchorMin));
    }

    /// <summary>Sets the width only (see <see cref="SetSize"/>).</summary>
    public void SetWidth(float width) => SetSize(new Vector2(width, Size.Y));

    /// <summary>Sets the height only (see <see cref="SetSize"/>).</summary>
    public void SetHeight(float height) => SetSize(new Vector2(Size.X, height));

    /// <summary>This rectangle's local space to its canvas's space (canvas units, origin at the canvas centre), computed now.</summary>
    public Matrix4x4 LocalToCanvasMatrix()
    {
        var m = Matrix4x4.Identity;
        for (var r = this; r is not null; r = r.ParentRect)
        {
            if (r.Object.GetComponent<Canvas>() is not null)
            {
                break;
            }

            r.Relayout();
            m *= r.LocalMatrix();
        }

        return m;
    }

    /// <summary>The four corners in screen pixels (origin bottom left, y up): bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners need a span of four.", nameof(corners));
        }

        var canvas = Canvas;
        var m = LocalToCanvasMatrix() * (canvas?.CanvasToScreenMatrix() ?? Matrix4x4.Identity);
        var r = Rect;
        corners[0] = Project(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Project(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The screen-pixel box around the rectangle (origin bottom left, y up).</summary>
    public Rect ScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    internal static Vector2 Project(Vector2 local, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    internal Matrix4x4 LocalMatrix()
    {
        var t = Transform;
        return Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
    }

    /// <summary>Recomputes the rectangle and the transform's local position from the parent (query path).</summary>
    internal void Relayout()
    {
        var parent = ParentRect;
        if (Object.GetComponent<Canvas>() is { } canvas)
        {
            canvas.RefreshSize();
            SetAsCanvasRoot(canvas.Size);
            return;
        }

        if (parent is null)
        {
            LayoutIn(new Rect(0f, 0f, 0f, 0f));
            return;
        }

        LayoutIn(parent.Rect);
    }

    /// <summary>Computes the rectangle inside a parent rectangle given in the parent's own space (layout path).</summary>
    internal void LayoutIn(Rect parentRect)
    {
        SyncFromTransform();
        var minPt = parentRect.Min + (parentRect.Size * _anchorMin);
        var maxPt = parentRect.Min + (parentRect.Size * _anchorMax);
        var size = maxPt - minPt + _sizeDelta;
        _anchorRef = minPt + ((maxPt - minPt) * _pivot);
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        WriteLocal();
    }

    internal void SetAsCanvasRoot(Vector2 size)
    {
        _rect = new Rect(-0.5f * size.X, -0.5f * size.Y, size.X, size.Y);
        _pivot = new Vector2(0.5f, 0.5f);
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _sizeDelta = size;
        _anchorRef = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _writtenLocal = Transform.LocalPosition;
    }

    private void SyncFromTransform()
    {
        var lp = Transform.LocalPosition;
        if (lp != _writtenLocal)
        {
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorRef;
            _writtenLocal = lp;
        }
    }

    private void WriteLocal()
    {
        var lp = Transform.LocalPosition;
        var want = new Vector3(_anchorRef + _anchoredPosition, lp.Z);
        if (want != lp)
        {
            Transform.LocalPosition = want;
        }

        _writtenLocal = want;
    }
}
