using System.Numerics;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Cameras;

namespace KitchenFling.Editor.View;

/// <summary>
/// The editor's camera: it looks straight at the level along -z with a narrow field of view, so the level is seen
/// nearly without perspective, and pans and zooms with the mouse. Points of the level are picked and drawn in the
/// editing plane (<see cref="PlaneZ"/>, the front of the kitchen's blocks), where what the level maker sees is.
/// </summary>
public sealed class EditorCamera : Component
{
    /// <summary>The z of the plane the editor picks and draws in, world units (just in front of the blocks' faces).</summary>
    public const float PlaneZ = 0.9f;

    /// <summary>Vertical field of view, degrees.</summary>
    public const float FieldOfView = 20f;

    /// <summary>Closest and farthest the camera goes from the plane, world units.</summary>
    public const float MinDistance = 4f;

    /// <summary>Farthest the camera goes from the plane, world units.</summary>
    public const float MaxDistance = 400f;

    private Camera _camera = null!;

    /// <summary>The camera drawn with.</summary>
    public Camera Camera => _camera;

    /// <summary>The point of the level in the middle of the view, world units.</summary>
    public Vector2 Center { get; private set; }

    /// <summary>How far the camera is from the editing plane, world units.</summary>
    public float Distance { get; private set; } = 40f;

    /// <summary>The camera's pose, to put back exactly (after a play-test).</summary>
    public (Vector2 Center, float Distance) Pose
    {
        get => (Center, Distance);
        set => Place(value.Center, value.Distance);
    }

    /// <summary>Screen pixels per world unit in the editing plane.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var h = Math.Max(1, Scene.Screen.Height);
            return h / (2f * Distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f));
        }
    }

    /// <summary>The point of the editing plane under <paramref name="screen"/> (pixels, origin bottom left), world units.</summary>
    public Vector2 WorldAt(Vector2 screen)
    {
        var ray = _camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return Center;
        }

        var t = (PlaneZ - ray.Origin.Z) / ray.Direction.Z;
        var p = ray.Origin + (ray.Direction * t);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a point of the editing plane (world units) is on the screen, pixels (origin bottom left).</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var s = _camera.WorldToScreenPoint(new Vector3(world, PlaneZ));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Frames the box from <paramref name="min"/> to <paramref name="max"/> (world units) in <paramref name="area"/> (fractions of the screen, origin bottom left).</summary>
    public void Frame(Vector2 min, Vector2 max, Rect area)
    {
        var bounds = new Bounds(new Vector3((min + max) * 0.5f, PlaneZ), new Vector3(Vector2.Max(max - min, new Vector2(1f)), 0.01f));
        var at = CameraRig.FramePosition(_camera, bounds, 0.6f, area);
        Place(new Vector2(at.X, at.Y), at.Z - PlaneZ);
    }

    /// <summary>Moves the view by <paramref name="pixels"/> (the level follows the pointer).</summary>
    public void Pan(Vector2 pixels) => Place(Center - (pixels / PixelsPerUnit), Distance);

    /// <summary>Zooms by <paramref name="factor"/> (above 1: closer), keeping the point under <paramref name="screen"/> where it is.</summary>
    public void ZoomAt(Vector2 screen, float factor)
    {
        if (!(factor > 0f) || !float.IsFinite(factor))
        {
            return;
        }

        var before = WorldAt(screen);
        Place(Center, Math.Clamp(Distance / factor, MinDistance, MaxDistance));
        var after = WorldAt(screen);
        Place(Center + (before - after), Distance);
    }

    protected override void OnCreate()
    {
        _camera = Object.AddComponent<Camera>();
        _camera.FieldOfView = FieldOfView;
        _camera.NearPlane = 1f;
        _camera.FarPlane = 2000f;
        _camera.Background = new Color(0.3f, 0.32f, 0.36f);
        Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        Place(Center, Distance);
    }

    private void Place(Vector2 center, float distance)
    {
        Center = center;
        Distance = Math.Clamp(float.IsFinite(distance) ? distance : 40f, MinDistance, MaxDistance);
        Transform.Position = new Vector3(Center, PlaneZ + Distance);
    }
}
