using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// The interface of one scene: its canvases, their layout and draw lists (<see cref="FrameStep.LateCallsAndLayout"/>, after the late per-frame
/// calls), the pointer hit test, and the pointer events (<see cref="FrameStep.PointerEvents"/>, see <see cref="PointerEvents"/>).
/// Installed when the scene is made, as its layout module, pointer module and interface hit test; <see cref="Of"/>
/// looks it up.
/// </summary>
public sealed class UISystem : ILayoutModule, IInterfaceHitTest
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Control> _controls = new();

    private UISystem(Scene scene)
    {
        Scene = scene;
        Pointer = new PointerEvents(this);
    }

    public Scene Scene { get; }

    /// <summary>The pointer event system.</summary>
    public PointerEvents Pointer { get; }

    /// <summary>The live canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The control last pressed (shown in its selected state until another is pressed), or null.</summary>
    public Control? Selected { get; internal set; }

    /// <summary>The scene's interface system, installed with the scene's modules when the scene was made.</summary>
    public static UISystem Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Module<UISystem>();
    }

    /// <summary>An interface system for <paramref name="scene"/>; the scene installs it when it is made.</summary>
    internal static UISystem Create(Scene scene) => new(scene);

    /// <summary>The scene's interface system if it has one.</summary>
    public static UISystem? Find(Scene? scene) => scene?.FindService<UISystem>();

    /// <inheritdoc />
    public void Layout(Scene scene) => LayoutAll();

    /// <summary>Lays out every canvas and builds its draw list and pointer targets.</summary>
    public void LayoutAll()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            LayoutCanvas(_canvases[i]);
        }
    }

    /// <inheritdoc />
    public bool IsOverInterface(Vector2 screenPosition) => HitTest(screenPosition) is not null;

    /// <summary>
    /// The topmost graphic that takes the pointer at <paramref name="screenPosition"/> (pixels, origin bottom left),
    /// as of the last layout; null when the point is over no interface.
    /// </summary>
    public Graphic? HitTest(Vector2 screenPosition)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var hits = _canvases[c].Hits;
            for (var i = hits.Count - 1; i >= 0; i--)
            {
                var h = hits[i];
                if (!h.Graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                if (ScreenToLocal(h.LocalToScreen, screenPosition, out var local) && h.Rect.Contains(local) && h.Graphic.IsPointerHit(local))
                {
                    return h.Graphic;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Adds the outline of each place a press can land on a control (a button, a toggle or any handler of presses),
    /// as of the last layout: its four corners in screen pixels (origin bottom left), and whether the control takes
    /// presses now. For the developer overlay's gizmos.
    /// </summary>
    public void CollectPressTargets(List<(Vector2 A, Vector2 B, Vector2 C, Vector2 D, bool Live)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var c = 0; c < _canvases.Count; c++)
        {
            var hits = _canvases[c].Hits;
            for (var i = 0; i < hits.Count; i++)
            {
                var h = hits[i];
                if (!h.Graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                var target = PointerEvents.Find<IPointerClickTarget>(h.Graphic.Object) ?? PointerEvents.Find<IPointerDownTarget>(h.Graphic.Object);
                if (target is null)
                {
                    continue;
                }

                var live = target.GetComponent<Control>() is not { } control || control.IsInteractable();
                var r = h.Rect;
                into.Add((
                    UIRect.Project(new Vector2(r.XMin, r.YMin), h.LocalToScreen),
                    UIRect.Project(new Vector2(r.XMin, r.YMax), h.LocalToScreen),
                    UIRect.Project(new Vector2(r.XMax, r.YMax), h.LocalToScreen),
                    UIRect.Project(new Vector2(r.XMax, r.YMin), h.LocalToScreen),
                    live));
            }
        }
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom left, y up) to a point of <paramref name="rect"/>'s own space
    /// (canvas units, origin at its pivot), through the rectangle's current pose. False, with <paramref name="localPoint"/>
    /// zero, when the rectangle is on no live canvas or is turned edge-on or scaled to nothing so the point has no place on it.
    /// The point may lie outside the rectangle; test with <c>rect.Rect.Contains</c>.
    /// </summary>
    public static bool ScreenPointToLocalPoint(UIRect rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = rect.Canvas;
        if (canvas is null || rect.Object.Scene is null)
        {
            localPoint = Vector2.Zero;
            return false;
        }

        canvas.RefreshSize();
        var m = rect.LocalToCanvasMatrix() * canvas.CanvasToScreenMatrix();
        return ScreenToLocal(m, screenPoint, out localPoint);
    }

    /// <summary>True when the screen point lies inside <paramref name="rect"/> (see <see cref="ScreenPointToLocalPoint"/>).</summary>
    public static bool RectContainsScreenPoint(UIRect rect, Vector2 screenPoint) =>
        ScreenPointToLocalPoint(rect, screenPoint, out var p) && rect.Rect.Contains(p);

    internal static bool ScreenToLocal(in Matrix4x4 m, Vector2 s, out Vector2 local)
    {
        // The screen is looked at straight along z: solve s = x * row1.xy + y * row2.xy + row4.xy on the local z = 0 plane.
        var a = m.M11;
        var b = m.M21;
        var c = m.M12;
        var d = m.M22;
        var det = (a * d) - (b * c);
        var scale = MathF.Max(MathF.Abs(a) + MathF.Abs(b), MathF.Abs(c) + MathF.Abs(d));
        if (!(MathF.Abs(det) > 1e-6f * MathF.Max(1e-12f, scale * scale)) || !float.IsFinite(det))
        {
            local = Vector2.Zero;
            return false;
        }

        var rx = s.X - m.M41;
        var ry = s.Y - m.M42;
        local = new Vector2(((d * rx) - (b * ry)) / det, ((a * ry) - (c * rx)) / det);
        return true;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            SortCanvases();
        }
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void SortCanvases()
    {
        // Stable insertion sort: equal sort orders keep the order they came in.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var x = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > x.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = x;
        }
    }

    internal void AddControl(Control c)
    {
        if (!_controls.Contains(c))
        {
            _controls.Add(c);
        }
    }

    internal void RemoveControl(Control c)
    {
        _controls.Remove(c);
        if (ReferenceEquals(Selected, c))
        {
            Selected = null;
        }
    }

    internal void RefreshControls()
    {
        for (var i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c.IsActiveAndEnabled)
            {
                c.RefreshState(false);
            }
        }
    }

    private void LayoutCanvas(Canvas canvas)
    {
        canvas.RefreshSize();
        var root = canvas.RootRect;
        root.SetAsCanvasRoot(canvas.Size);
        root.LocalToCanvas = Matrix4x4.Identity;
        canvas.Batches.Clear();
        canvas.Hits.Clear();
        var toWindow = canvas.CanvasToWindowMatrix();
        var toScreen = canvas.CanvasToScreenMatrix();
        var (alpha, _, blocks) = GroupsOn(canvas.Object, 1f, true, out _);
        VisitGraphics(canvas, canvas.Object, root, Matrix4x4.Identity, toWindow, toScreen, alpha, blocks);
        Walk(canvas, canvas.Transform, root, Matrix4x4.Identity, toWindow, toScreen, alpha, blocks);
    }

    private void Walk(Canvas canvas, Transform parent, UIRect parentRect, in Matrix4x4 parentToCanvas, in Matrix4x4 toWindow, in Matrix4x4 toScreen, float alpha, bool blocks)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var obj = t.Object;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            var rect = obj.GetComponent<UIRect>();
            if (rect is null || obj.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            rect.LayoutIn(parentRect.Rect0);
            var toCanvas = rect.LocalMatrix() * parentToCanvas;
            rect.LocalToCanvas = toCanvas;
            var (a, _, b) = GroupsOn(obj, alpha, blocks, out _);
            VisitGraphics(canvas, obj, rect, toCanvas, toWindow, toScreen, a, b);
            Walk(canvas, t, rect, toCanvas, toWindow, toScreen, a, b);
        }
    }

    private static void VisitGraphics(Canvas canvas, SceneObject obj, UIRect rect, in Matrix4x4 toCanvas, in Matrix4x4 toWindow, in Matrix4x4 toScreen, float alpha, bool blocks)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var r = rect.Rect0;
            if (alpha > 0f)
            {
                var mesh = g.GetMesh(r);
                var m = g is ICanvasSpaceGraphic ? toWindow : toCanvas * toWindow;
                canvas.Batches.Append(g, mesh, m, alpha);
            }

            if (g.PointerTarget && blocks)
            {
                canvas.Hits.Add(new HitEntry { Graphic = g, LocalToScreen = toCanvas * toScreen, Rect = r });
            }
        }
    }

    private static (float Alpha, bool Interactable, bool Blocks) GroupsOn(SceneObject obj, float alpha, bool blocks, out bool any)
    {
        any = false;
        var comps = obj.Components;
        var inter = true;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                any = true;
                if (g.IgnoreParentGroups)
                {
                    alpha = 1f;
                    blocks = true;
                }

                alpha *= g.Alpha;
                blocks &= g.BlocksPointer;
                inter &= g.Interactable;
            }
        }

        return (alpha, inter, blocks);
    }
}
