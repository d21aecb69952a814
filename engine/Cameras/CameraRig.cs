using System.Numerics;
using Tovenrik.Runtime.Rendering;

namespace Tovenrik.Runtime.Cameras;

/// <summary>
/// Places a camera so that its targets fill the view for the window's aspect (portrait or landscape), keeping the
/// camera's rotation and sliding it along its own axes. Targets are transforms (each counts with the world bounds of
/// the meshes on it and below it, or with its position when it has none) and fixed world boxes. Each frame, after the
/// per-frame calls, the camera moves towards the framing with exponential damping on unscaled time. Enabling the rig
/// (for example switching it off and on after a new level was built) places the camera on the framing at once, for
/// the targets and the window as they are then, and again at the end of that frame. The targets are framed in
/// <see cref="ViewArea"/>, a part of the view (the whole view by default), so that the interface can keep the rest.
/// </summary>
public sealed class CameraRig : Component
{
    private readonly List<MeshRenderer> _scratch = new();
    private bool _snapPending;

    /// <summary>The camera to move; null moves the scene's main camera.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Transforms to keep in view.</summary>
    public List<Transform> Targets { get; } = new();

    /// <summary>World boxes to keep in view (world units).</summary>
    public List<Bounds> TargetBounds { get; } = new();

    /// <summary>Space kept around the targets on every side, world units.</summary>
    public float Padding { get; set; } = 0.5f;

    /// <summary>
    /// Seconds (unscaled time) the camera takes to cover about two thirds of the way to the framing; 0 follows at once.
    /// </summary>
    public float Damping { get; set; } = 0.25f;

    /// <summary>The whole view: x and y from 0 to 1.</summary>
    public static readonly Rect FullView = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The part of the view the targets are framed in, as fractions of the screen's width and height (origin at the
    /// bottom left, y up); <see cref="FullView"/> by default. The camera keeps its rotation and slides sideways so the
    /// targets sit in the middle of this part and fill it as far as their aspect allows. An empty or invalid area
    /// frames in the whole view.
    /// </summary>
    public Rect ViewArea { get; set; } = FullView;

    /// <summary>Closest the camera comes to the middle of the targets, world units.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>The box the rig frames now (targets and boxes together, before padding); false when there is nothing to frame.</summary>
    public bool TryGetTargetBounds(out Bounds bounds)
    {
        var any = false;
        bounds = default;
        foreach (var b in TargetBounds)
        {
            Add(ref bounds, ref any, b);
        }

        foreach (var t in Targets)
        {
            if (t is null || t.Object.IsDestroyed)
            {
                continue;
            }

            _scratch.Clear();
            CollectRenderers(t);
            var found = false;
            foreach (var r in _scratch)
            {
                if (r.Mesh is not null && r.IsActiveAndEnabled)
                {
                    Add(ref bounds, ref any, r.WorldBounds);
                    found = true;
                }
            }

            if (!found)
            {
                Add(ref bounds, ref any, new Bounds(t.Position, Vector3.Zero));
            }
        }

        _scratch.Clear();
        return any;
    }

    /// <summary>
    /// Where <paramref name="camera"/> has to stand, with its current rotation, field of view and the screen's aspect,
    /// so that <paramref name="bounds"/> grown by <paramref name="padding"/> on every side just fits the view (world units).
    /// </summary>
    public static Vector3 FramePosition(Camera camera, Bounds bounds, float padding, float minDistance = 0f) =>
        FramePosition(camera, bounds, padding, FullView, minDistance);

    /// <summary>
    /// Where <paramref name="camera"/> has to stand, with its current rotation, field of view and the screen's aspect,
    /// so that <paramref name="bounds"/> grown by <paramref name="padding"/> on every side just fits the part
    /// <paramref name="area"/> of the view (fractions of the screen, origin bottom left), centred in it.
    /// </summary>
    public static Vector3 FramePosition(Camera camera, Bounds bounds, float padding, Rect area, float minDistance = 0f)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!(area.Width > 1e-4f && area.Height > 1e-4f) || !float.IsFinite(area.X + area.Y + area.Width + area.Height))
        {
            area = FullView;
        }

        // The area's edges in normalised device coordinates (-1..1).
        var x0 = (2f * area.XMin) - 1f;
        var x1 = (2f * area.XMax) - 1f;
        var y0 = (2f * area.YMin) - 1f;
        var y1 = (2f * area.YMax) - 1f;
        var rot = camera.Transform.WorldRotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        var screenUp = Vector3.Cross(right, fwd);
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * Rotation.Deg2Rad);
        var tanH = tanV * camera.Aspect;
        var e = bounds.Extents + new Vector3(MathF.Max(0f, padding));

        // Each corner seen from the middle: across and up in units of the view's half width and height at distance 1,
        // and its depth beyond the middle.
        Span<float> u = stackalloc float[8];
        Span<float> v = stackalloc float[8];
        Span<float> z = stackalloc float[8];
        var nearest = 0f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            u[i] = Vector3.Dot(corner, right) / tanH;
            v[i] = Vector3.Dot(corner, screenUp) / tanV;
            z[i] = Vector3.Dot(corner, fwd);
            nearest = MathF.Max(nearest, -z[i]);
        }

        // With the camera d behind the middle and slid sideways by s (in the same units), a corner is seen at
        // (u + s) / (d + z), which must lie between the area's edges. A slide that keeps every corner inside exists
        // once, for every pair of corners i and j, x0 (d + z_i) - u_i <= x1 (d + z_j) - u_j: the distance is the
        // least that allows it across and up. (For the whole view this is the familiar |u| - z.)
        var distance = minDistance;
        for (var i = 0; i < 8; i++)
        {
            for (var j = 0; j < 8; j++)
            {
                distance = MathF.Max(distance, ((x0 * z[i]) - (x1 * z[j]) + u[j] - u[i]) / (x1 - x0));
                distance = MathF.Max(distance, ((y0 * z[i]) - (y1 * z[j]) + v[j] - v[i]) / (y1 - y0));
            }
        }

        // The nearest corner stays beyond the near clipping plane.
        distance = MathF.Max(distance, camera.NearPlane + nearest);

        // The slide: the middle of the range that keeps every corner inside, so the targets sit in the middle.
        var sx = MiddleSlide(u, z, x0, x1, distance);
        var sy = MiddleSlide(v, z, y0, y1, distance);
        return bounds.Center - (fwd * distance) - (right * (sx * tanH)) - (screenUp * (sy * tanV));
    }

    // The slide within the range that keeps every corner inside for which the corners' seen extent is centred in the
    // area: the extent's middle grows with the slide, so it is found by halving the range.
    private static float MiddleSlide(ReadOnlySpan<float> across, ReadOnlySpan<float> depth, float low, float high, float distance)
    {
        var lo = float.NegativeInfinity;
        var hi = float.PositiveInfinity;
        for (var i = 0; i < across.Length; i++)
        {
            var d = distance + depth[i];
            lo = MathF.Max(lo, (low * d) - across[i]);
            hi = MathF.Min(hi, (high * d) - across[i]);
        }

        if (!(lo < hi))
        {
            return (lo + hi) * 0.5f;
        }

        var goal = (low + high) * 0.5f;
        for (var step = 0; step < 40; step++)
        {
            var mid = (lo + hi) * 0.5f;
            var min = float.PositiveInfinity;
            var max = float.NegativeInfinity;
            for (var i = 0; i < across.Length; i++)
            {
                var seen = (across[i] + mid) / (distance + depth[i]);
                min = MathF.Min(min, seen);
                max = MathF.Max(max, seen);
            }

            if ((min + max) * 0.5f < goal)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return (lo + hi) * 0.5f;
    }

    /// <summary>Moves the camera onto the framing now, without damping. False when there is no camera or nothing to frame.</summary>
    public bool SnapNow()
    {
        var cam = Camera ?? Tovenrik.Runtime.Cameras.Camera.Main(Scene);
        if (cam is null || !TryGetTargetBounds(out var b))
        {
            return false;
        }

        cam.Transform.Position = FramePosition(cam, b, Padding, ViewArea, MinDistance);
        return true;
    }

    protected internal override void OnEnabled()
    {
        SnapNow();
        _snapPending = true;
    }

    protected internal override void OnLateUpdate()
    {
        var cam = Camera ?? Tovenrik.Runtime.Cameras.Camera.Main(Scene);
        if (cam is null || !TryGetTargetBounds(out var b))
        {
            return;
        }

        var goal = FramePosition(cam, b, Padding, ViewArea, MinDistance);
        if (_snapPending || Damping <= 0f)
        {
            _snapPending = false;
            cam.Transform.Position = goal;
            return;
        }

        var k = 1f - MathF.Exp(-Scene.Time.UnscaledDeltaTime / Damping);
        cam.Transform.Position = Vector3.Lerp(cam.Transform.Position, goal, k);
    }

    /// <summary>The mesh renderers on active objects at and below <paramref name="t"/>, without allocating.</summary>
    private void CollectRenderers(Transform t)
    {
        if (!t.Object.ActiveInHierarchy)
        {
            return;
        }

        t.Object.GetComponents(_scratch);
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectRenderers(t.GetChild(i));
        }
    }

    private static void Add(ref Bounds into, ref bool any, Bounds b)
    {
        if (!any)
        {
            into = b;
            any = true;
        }
        else
        {
            into.Encapsulate(b);
        }
    }
}
