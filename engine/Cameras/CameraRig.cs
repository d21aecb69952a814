using System.Numerics;
using Tovenrik.Runtime.Rendering;

namespace Tovenrik.Runtime.Cameras;

/// <summary>
/// Places a camera so that its targets fill the view for the window's aspect (portrait or landscape), keeping the
/// camera's rotation and sliding it along its own axes. Targets are transforms (each counts with the world bounds of
/// the meshes on it and below it, or with its position when it has none) and fixed world boxes. Each frame, after the
/// per-frame calls, the camera moves towards the framing with exponential damping on unscaled time. Enabling the rig
/// (for example switching it off and on after a new level was built) places the camera on the framing at once, for
/// the targets and the window as they are then, and again at the end of that frame.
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
    public static Vector3 FramePosition(Camera camera, Bounds bounds, float padding, float minDistance = 0f)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var rot = camera.Transform.WorldRotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        var screenUp = Vector3.Cross(right, fwd);
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * Rotation.Deg2Rad);
        var tanH = tanV * camera.Aspect;
        var e = bounds.Extents + new Vector3(MathF.Max(0f, padding));
        var distance = minDistance;
        var nearest = 0f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var x = MathF.Abs(Vector3.Dot(corner, right));
            var y = MathF.Abs(Vector3.Dot(corner, screenUp));
            var z = Vector3.Dot(corner, fwd);
            // A corner z in front of the middle needs the camera x / tan further back than the middle, less z.
            distance = MathF.Max(distance, MathF.Max(x / tanH, y / tanV) - z);
            nearest = MathF.Max(nearest, -z);
        }

        // The nearest corner stays beyond the near clipping plane.
        distance = MathF.Max(distance, camera.NearPlane + nearest);
        return bounds.Center - (fwd * distance);
    }

    /// <summary>Moves the camera onto the framing now, without damping. False when there is no camera or nothing to frame.</summary>
    public bool SnapNow()
    {
        var cam = Camera ?? Tovenrik.Runtime.Cameras.Camera.Main(Scene);
        if (cam is null || !TryGetTargetBounds(out var b))
        {
            return false;
        }

        cam.Transform.Position = FramePosition(cam, b, Padding, MinDistance);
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

        var goal = FramePosition(cam, b, Padding, MinDistance);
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
